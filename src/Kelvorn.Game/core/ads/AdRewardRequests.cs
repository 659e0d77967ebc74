using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.Core.Ads;

/// <summary>
/// The coin window's road to the backend: the advertising request wrapper of the scene, or the one
/// given. The server decides the amount and refuses rewards past its daily limit.
/// </summary>
public sealed class AdRewardRequests(DBAdvertisingController? controller = null) : IAdRewardRequests
{
    public void AllowUserReward(int coinId, Action? onSuccess, Action<DBRequestError>? onFail)
    {
        var wrapper = controller is { IsDestroyed: false } ? controller : DBAdvertisingController.Instance;
        if (wrapper == null)
        {
            Log.Write("Advertising reward not asked for: the scene has no advertising requests.");
            onFail?.Invoke(new DBRequestError("No advertising requests in the scene.", DBConx.NoResponseCode));
            return;
        }
        wrapper.AllowUserReward(coinId, onSuccess, onFail);
    }
}
