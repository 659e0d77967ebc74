namespace Kelvorn.Game.Core;

/// <summary>Level and experience curves of characters and accounts.</summary>
public static class Experience
{
    private const double LevelExponent = 2.3;
    private const double InverseLevelExponent = 0.4347826086956522;
    private const int BaseExperience = 84;

    /// <summary>(level, experience, experience needed for the next level).</summary>
    public static (int level, int experience, int nextLevelExperience) GetCharacterExperience(bool legacyMode, int level, int experience)
    {
        int next;
        if (legacyMode)
        {
            float l = level + 1;
            next = (int)(l * l * 1000f);
        }
        else
        {
            next = LevelToExperience(level + 1);
        }
        return (level, experience, next);
    }

    /// <summary>The backend levels a character and an account every this much experience, from level 1 at 0.</summary>
    public const int StoredExperiencePerLevel = 1000;

    /// <summary>
    /// (level, experience, experience at which the next level starts) by the backend's own rule. The bars that show
    /// a stored level and experience (the match's, the character window's) use it: the curves above do not level as
    /// the backend does, so a bar built on them showed more experience than its level needed and never a level-up.
    /// </summary>
    public static (int level, int experience, int nextLevelExperience) GetStoredCharacterExperience(int level, int experience)
        => (level, experience, Math.Max(1, level) * StoredExperiencePerLevel);

    public static int LevelToExperience(int level)
        => (int)(Math.Ceiling(2.0 * Math.Pow(level, LevelExponent)) + BaseExperience);

    public static int CalculateLevelFromExperience(double experience)
    {
        if (experience < BaseExperience) return 0;
        return (int)Math.Pow((experience - BaseExperience) * 0.5, InverseLevelExponent);
    }

    /// <summary>The account level rule: floor(sqrt(experience / 1000)).</summary>
    public static float ConvertExperienceToLevel(int experience) => MathF.Floor(MathF.Sqrt(experience / 1000f));

    public static float ConvertLevelToExperience(int level) => level * level * 1000f;
}
