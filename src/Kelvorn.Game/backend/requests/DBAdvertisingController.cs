using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>The coin reward of a watched rewarded video.</summary>
public class DBAdvertisingController : DBRequestWrapper<DBAdvertisingController>
{
    /// <summary>The reply is the whole coin list.</summary>
    public void AllowUserReward(int type, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("advertising/getReward", Fields(("coin_id", type)), r =>
        {
            var coins = r.Whole<List<DBCurrencyData>>();
            return () =>
            {
                Inventory.UpdateCoinInventory(coins);
                onSuccess?.Invoke();
            };
        }, onFail);
}
