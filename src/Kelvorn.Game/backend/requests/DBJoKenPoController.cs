using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>The hand game's round: the server draws its hand and pays a won prize.</summary>
public class DBJoKenPoController : DBRequestWrapper<DBJoKenPoController>
{
    /// <summary>The server's hand, the result (0 tie, 1 won, 2 lost) and the prize paid (coin and amount; coin 0 for none).</summary>
    public readonly record struct Round(int Action, int Result, int CoinId, int Amount);

    public void Play(int action, Action<Round>? onSuccess, Action<DBRequestError>? onFail)
        => Post("minigame/jokenpo", Fields(("action", action)), r =>
        {
            int computer = r.RequiredInt("action"), result = r.RequiredInt("result");
            var prize = r.Find("reward");
            int coin = prize is Newtonsoft.Json.Linq.JObject p ? (int?)p["coin_id"] ?? 0 : 0;
            int amount = prize is Newtonsoft.Json.Linq.JObject q ? (int?)q["amount"] ?? 0 : 0;
            var coins = r.Required<List<DBCurrencyData>>("coins");
            return () =>
            {
                Inventory.UpdateCoinInventory(coins);
                onSuccess?.Invoke(new Round(computer, result, coin, amount));
            };
        }, onFail);
}
