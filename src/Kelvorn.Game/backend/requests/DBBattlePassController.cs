/*
 * Asks the backend for battle-pass prices, buys a license and claims step rewards. Each method
 * passes a reader that takes the needed members from the reply and returns an action. State
 * changes and onSuccess sit in that action, so nothing is altered while the reply is still being
 * read. Purchases and rewards replace both the battle-pass data and the coins.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Battle pass prices, license purchase and reward steps; the paths are set with the scene object.</summary>
public class DBBattlePassController : DBRequestWrapper<DBBattlePassController>
{
    /// <summary>
    /// Read on each call, so a path changed on the instance applies from the next request.
    /// </summary>
    public string URL_requestBattlePassPrices = "battlePass/getPrices";
    public string URL_requestPurchaseBattlePass = "battlePass/purchase";
    public string URL_requestBattlePassRewards = "battlePass/claimReward";

    /// <summary>Failures reach onFail, so a window waiting on the prices is never left busy.</summary>
    public void RequestBattlePassPrices(int battlePassId, BattlePassLicense battlePassLicense, Action<List<DBPrice>>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get(URL_requestBattlePassPrices, Fields(("battle_pass_id", battlePassId), ("license_id", battlePassLicense)), r =>
        {
            var prices = r.Required<List<DBPrice>>("prices");
            // Prices are only handed to the caller; no shared state changes here.
            return () => onSuccess?.Invoke(prices);
        }, onFail);

    public void RequestPurchaseBattlePass(int battlePassId, BattlePassLicense battlePassLicense, int currencyType, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post(URL_requestPurchaseBattlePass, Fields(("battle_pass_id", battlePassId), ("license_id", battlePassLicense), ("coin_id", currencyType)), r =>
        {
            // The reply brings the new battle-pass data and coin list, so neither the license nor
            // the cost is worked out locally.
            var battlePass = r.Required<DBUserBattlePassData>("user_battle_pass_data");
            var coins = r.Required<List<DBCurrencyData>>("coins");
            return () =>
            {
                Auth.SetBattlePassData(battlePass);
                Inventory.UpdateCoinInventory(coins);
                // Runs last, so the caller already sees the new license and coins.
                onSuccess?.Invoke();
            };
        }, onFail);

    /// <summary>Characters are replaced only when the reply brings at least one.</summary>
    public void RequestBattlePassReward(int battlePassId, BattlePassLicense battlePassLicense, int index, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post(URL_requestBattlePassRewards, Fields(("battle_pass_id", battlePassId), ("license_id", battlePassLicense), ("step", index)), r =>
        {
            var battlePass = r.Required<DBUserBattlePassData>("user_battle_pass_data");
            var coins = r.Required<List<DBCurrencyData>>("coins");
            // Read as optional, since a reward need not bring characters, unlike the battle pass
            // and coins above.
            var characters = r.Optional<List<DBCharacterData>>("characters");
            return () =>
            {
                Auth.SetBattlePassData(battlePass);
                Inventory.UpdateCoinInventory(coins);
                if (characters is { Count: > 0 }) Inventory.UpdateInventory(characters);
                // Comes after all the updates, so a window refreshed here shows the claimed step
                // and what it gave.
                onSuccess?.Invoke();
            };
        }, onFail);
}
