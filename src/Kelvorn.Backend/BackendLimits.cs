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
    public static readonly TimeSpan RankingInterval = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan HourlyReward = TimeSpan.FromHours(1);
    public static readonly TimeSpan FreeSpin = TimeSpan.FromHours(24);
    public static readonly TimeSpan DailyMissions = TimeSpan.FromDays(1);
}
