namespace Kelvorn.Backend.Model;

/// <summary>The twelve counters of an account or a character.</summary>
public sealed class UserStatistics
{
    public int Level { get; set; } = 1;
    public int Experience { get; set; }
    public int Kill { get; set; }
    public int Death { get; set; }
    public int Reborn { get; set; }
    public int UsedRecoveryItems { get; set; }
    public int ExecutedTechniques { get; set; }
    public int ReceivedTechniques { get; set; }
    public float DamageInflicted { get; set; }
    public int TotalRecoil { get; set; }
    public int TotalDefense { get; set; }
    public int TotalPlayedTimes { get; set; }

    public const int ExperiencePerLevel = 1000;
    public const int MaxLevel = 100;

    /// <summary>The level of an amount of experience: one more every <see cref="ExperiencePerLevel"/>, from 1.</summary>
    public static int LevelOf(int experience) => Math.Min(MaxLevel, 1 + Math.Max(0, experience) / ExperiencePerLevel);

    /// <summary>Adds experience and returns how many levels were gained.</summary>
    public int AddExperience(int amount)
    {
        int before = Level;
        Experience = (int)Math.Clamp((long)Experience + amount, 0, int.MaxValue);
        Level = LevelOf(Experience);
        return Level - before;
    }
}
