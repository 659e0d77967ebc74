/*
 * Pins the experience formulas with fixed numbers. One theory checks the tuple from
 * GetCharacterExperience, two check the level curve and its truncating inverse, and the last
 * checks the account level in both directions. The tests share no state.
 */
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Tests.Core;

public class ExperienceTests
{
    /// <summary>
    /// The legacy rows follow 1000 * (level + 1)^2, so level 9 needs 100000.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 86)]     // ceil(2 * 1^2.3) + 84
    [InlineData(false, 1, 94)]     // ceil(2 * 2^2.3) + 84 = ceil(9.849) + 84
    [InlineData(false, 9, 484)]    // ceil(2 * 10^2.3) + 84 = ceil(399.05) + 84
    [InlineData(true, 0, 1000)]
    [InlineData(true, 1, 4000)]
    [InlineData(true, 9, 100000)]
    public void NextLevelExperience(bool legacy, int level, int expected)
    {
        var (l, xp, next) = Experience.GetCharacterExperience(legacy, level, 123);
        Assert.Equal((level, 123, expected), (l, xp, next));
    }

    [Theory]
    [InlineData(0, 84)]
    [InlineData(1, 86)]
    [InlineData(2, 94)]    // ceil(9.849) + 84
    [InlineData(10, 484)]
    public void LevelToExperienceCurve(int level, int expected) => Assert.Equal(expected, Experience.LevelToExperience(level));

    /// <summary>
    /// The inverse works on the unrounded curve: level 10 starts at 84 + 399.05 = 483.05, so 483
    /// still gives 9.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(83.99, 0)]
    [InlineData(84, 0)]
    [InlineData(85.9, 0)]
    [InlineData(86, 1)]
    [InlineData(94, 2)]
    [InlineData(93.8, 1)]    // level 2 starts at 84 + 2 * 2^2.3 = 93.85
    [InlineData(484, 10)]
    [InlineData(483, 9)]
    [InlineData(-5, 0)]
    public void LevelFromExperienceIsTheTruncatedInverse(double experience, int expected)
        => Assert.Equal(expected, Experience.CalculateLevelFromExperience(experience));

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(999, 0f)]
    [InlineData(1000, 1f)]
    [InlineData(3999, 1f)]
    [InlineData(4000, 2f)]
    [InlineData(8999, 2f)]
    [InlineData(9000, 3f)]
    public void AccountLevelRule(int experience, float level)
    {
        Assert.Equal(level, Experience.ConvertExperienceToLevel(experience));
        // The way back gives the start of the level, not the input: 3999 gives level 1, which
        // gives 1000.
        Assert.Equal(level * level * 1000f, Experience.ConvertLevelToExperience((int)level));
    }
}
