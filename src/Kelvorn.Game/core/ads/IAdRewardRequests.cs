
using Kelvorn.Game.Backend.Client;

namespace Kelvorn.Game.Core.Ads;

/// <summary>The backend's advertising reward: grants the reward in a currency and updates the user's coins.</summary>
public interface IAdRewardRequests
{
    void AllowUserReward(int coinId, Action? onSuccess, Action<DBRequestError>? onFail);
}
