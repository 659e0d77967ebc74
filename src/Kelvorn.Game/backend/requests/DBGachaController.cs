using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>A gacha play.</summary>
public class DBGachaController : DBRequestWrapper<DBGachaController>
{
    /// <summary>The caller gets the "rewards" element back as compact JSON text.</summary>
    public void RequestGacha(int code, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Play(code, takeTotals: false, onSuccess, onFail);

    /// <summary>
    /// The same draw, with the reply's new coin totals (the price is taken on the server) put in the
    /// inventory before the callback; the caller shows the rewards and does not add them again.
    /// </summary>
    public void RequestGachaWithTotals(int code, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Play(code, takeTotals: true, onSuccess, onFail);

    private void Play(int code, bool takeTotals, Action<string>? onSuccess, Action<DBRequestError>? onFail)
        => Post("userEvents/gacha/play", Fields(("gacha_id", code)), r =>
        {
            var rewards = r.Find("rewards") ?? throw new DBReplyException("The reply lacks \"rewards\"");
            string text = rewards.ToString(Formatting.None);
            var coins = takeTotals ? r.Required<List<DBCurrencyData>>("coins") : null;
            return () =>
            {
                if (coins != null) Inventory.UpdateCoinInventory(coins);
                onSuccess?.Invoke(text);
            };
        }, onFail);
}
