using Kelvorn.Engine.App;
using Kelvorn.Game.Backend;
using Newtonsoft.Json;

namespace Kelvorn.Game.Core.Ads;

/// <summary>
/// Posts "advertising/getReward" with the field "coin_id" and replaces the user's coins with the
/// reply. The server decides the amount and refuses rewards past its daily limit.
/// </summary>
public sealed class AdvertisingRewardRequest(DBConx conx, DBInventory inventory) : IAdRewardRequests
{
    public const string Path = "advertising/getReward";

    public void AllowUserReward(int coinId, Action? onSuccess, Action<DBRequestError>? onFail)
    {
        conx.PostRequest(Path, new List<DBForm> { new("coin_id", coinId) }, text =>
        {
            List<DBCurrencyData>? coins;
            try { coins = JsonConvert.DeserializeObject<List<DBCurrencyData>>(text); }
            catch (JsonException ex)
            {
                Log.Write($"The advertising reward reply could not be read: {ex.Message}");
                onFail?.Invoke(new DBRequestError("The reward reply could not be read.", DBConx.NoResponseCode));
                return;
            }
            if (coins != null) inventory.coins = coins;
            onSuccess?.Invoke();
        }, onFail);
    }
}
