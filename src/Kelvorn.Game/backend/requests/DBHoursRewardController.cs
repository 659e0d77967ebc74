using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>The hourly reward.</summary>
public class DBHoursRewardController : DBRequestWrapper<DBHoursRewardController>
{
    /// <summary>
    /// Raises the statistics event, then the hourly-reward event, then stores the coins; the caller gets the
    /// coin rewards first and the experience rewards second. Failures reach onFail, so the reward window
    /// is never left busy. With <paramref name="advertisement"/> the reward just claimed is asked for once more,
    /// after a rewarded video; the server allows that once per claim and a few times a day.
    /// </summary>
    public void RequestReward(Action<(List<DBCurrencyData> Coins, List<DBExperience> Experience)>? onSuccess = null, Action<DBRequestError>? onFail = null, bool advertisement = false)
        => Get("userEvents/rewards/getHoursReward", advertisement ? Fields(("ads", 1)) : null, r =>
        {
            var statistics = r.Required<DBUserStatistics>("data.user_statistics");
            var time = r.Required<DBTime>("time_left_to_next_reward");
            var coins = r.Required<List<DBCurrencyData>>("data.coins");
            var coinRewards = r.Required<List<DBCurrencyData>>("data.rewards.coins_rewards");
            var experienceRewards = r.Required<List<DBExperience>>("data.rewards.experience_rewards");
            return () =>
            {
                Auth.SetUserStatistics(statistics);
                Auth.SetHoursRewardsData(time);
                Inventory.UpdateCoinInventory(coins);
                onSuccess?.Invoke((coinRewards, experienceRewards));
            };
        }, onFail);
}
