namespace Kelvorn.Backend;

/// <summary>Size and rate limits that protect the server from oversized or too frequent requests.</summary>
public static class BackendLimits
{
    public const int MaxPlatformIdLength = 128;
    public const int NicknameMin = 3;
    public const int NicknameMax = 12;
    public const int ChestSlots = 4;
    public const int PetLimit = 30;
    public const int AdRewardsPerDay = 10;
    public const int TrainingLevelCap = 50;
    public const int GuildMemberLimit = 20;
    /// <summary>
    /// The ranking window asks once when it opens and once for every tab pressed: four intervals times three kinds.
    /// A player running through every tab twice in a few seconds stays inside the burst; past it one ask a second is
    /// answered, and only a flood beyond that gets 429.
    /// </summary>
    public const int RankingWindowAsks = 1 + 4 * 3;
    public static readonly RateLimit Rankings = new(2 * RankingWindowAsks, TimeSpan.FromSeconds(2 * RankingWindowAsks));
    /// <summary>The time one more ranking ask takes to come back once the burst is spent.</summary>
    public static readonly TimeSpan RankingInterval = Rankings.Period / Rankings.Count;
    public static readonly TimeSpan HourlyReward = TimeSpan.FromHours(1);
    public static readonly TimeSpan FreeSpin = TimeSpan.FromHours(24);
    public static readonly TimeSpan DailyMissions = TimeSpan.FromDays(1);
}
