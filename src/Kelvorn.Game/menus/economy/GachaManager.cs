using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Economy;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>
/// A gacha draw: the backend draws and pays; the rewards are then shown one card each (coins first,
/// then characters), the owned characters read again when the draw gave one.
/// </summary>
public class GachaManager : Singleton<GachaManager>
{
    public const float CharacterRefreshTimeout = 30f;

    /// <summary>Asks the backend for a draw; its coin totals replace the inventory's, so the rewards are only shown.</summary>
    public void PlayGacha(int id, Action<List<RewardObject>>? onComplete, Action<DBRequestError>? onFail)
    {
        var gacha = DBGachaController.Instance;
        if (gacha == null)
        {
            onFail?.Invoke(new DBRequestError { code = -1, message = "No gacha requests in the scene." });
            return;
        }
        gacha.RequestGachaWithTotals(id, payload =>
        {
            if (IsDestroyed) return;
            Play(payload, null, credit: false, onComplete);
        }, onFail);
    }

    /// <summary>A draw's payload handed in by another part: credited here, then shown.</summary>
    public void PlayGacha(string payload, Action<List<RewardObject>>? onComplete) => Play(payload, null, credit: true, onComplete);

    public void PlayGacha(string payload, Vector2 offset, Action<List<RewardObject>>? onComplete) => Play(payload, offset, credit: true, onComplete);

    private void Play(string payload, Vector2? offset, bool credit, Action<List<RewardObject>>? onComplete)
        => StartRoutine(PlayGachaRoutine(payload, credit, rewards =>
        {
            var player = RewardSequencePlayer.Instance;
            if (player == null)
            {
                onComplete?.Invoke(rewards);
                return;
            }
            player.LoadRewards(rewards);
            if (offset is Vector2 at) player.Configure(at);
            player.PlayNext(() => onComplete?.Invoke(rewards));
        }));

    /// <summary>The payload's coins and characters.</summary>
    public static (List<DBCurrencyData> Coins, List<DBCharacter> Characters) Convert(string payload)
    {
        var data = JObject.Parse(payload);
        return (data["coins"]?.ToObject<List<DBCurrencyData>>() ?? new(), data["characters"]?.ToObject<List<DBCharacter>>() ?? new());
    }

    private static DBInventory? Inventory => DBRequestContext.Inventory ?? KelvornController.Instance?.Inventory;

    public IEnumerator PlayGachaRoutine(string payload, bool credit, Action<List<RewardObject>> onComplete)
    {
        var (coins, characters) = Convert(payload);
        if (coins.Count > 0)
        {
            if (credit) Credit(coins);
            MenuEvents.Instance?.UpdateCurrency();
        }
        if (characters.Count > 0 && DBCharacterController.Instance is { } requests)
        {
            bool done = false;
            requests.GetCharacters(() => done = true, error =>
            {
                Log.Write("The characters could not be read again after the draw (" + error.code.ToString(CultureInfo.InvariantCulture) + ").");
                done = true;
            });
            float waited = 0;
            while (!done && waited < CharacterRefreshTimeout)
            {
                waited += Host.Time.DeltaTime;
                yield return null;
            }
        }
        var rewards = new List<RewardObject>();
        foreach (var coin in coins)
        {
            string id = coin.coin_id.ToString(CultureInfo.InvariantCulture);
            rewards.Add(new RewardObject(EconomyArt.Sprite("coin_" + id),
                string.Format(CultureInfo.InvariantCulture, "{0} {1}", coin.amount, TranslateHandler.GetMessage("c_" + id, ""))));
        }
        foreach (var character in characters)
            rewards.Add(new RewardObject(EconomyArt.Sprite("character_" + character.id.ToString(CultureInfo.InvariantCulture)), character.name ?? ""));
        onComplete(rewards);
    }

    // Added to what is owned; a currency not held yet is held from now on rather than lost.
    private static void Credit(List<DBCurrencyData> coins)
    {
        var inventory = Inventory;
        if (inventory == null) return;
        foreach (var coin in coins)
        {
            if (inventory.GetCoin(coin.coin_id) is { } mine) mine.amount += coin.amount;
            else inventory.coins.Add(new DBCurrencyData { coin_id = coin.coin_id, amount = coin.amount });
        }
    }
}
