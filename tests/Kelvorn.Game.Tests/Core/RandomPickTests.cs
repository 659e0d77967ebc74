/*
 * Checks the random helpers of KelvornMath and GameUtils: weighted picks, prize spreading,
 * distinct picks, random keys and picks from a list. Exact results are not compared where chance
 * decides. The tests check what must hold for any draw, such as totals, membership and
 * distinctness, or repeat the draw often enough for a ratio or full coverage to show. The
 * constructor and Dispose swap the shared generator around each test.
 */
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Tests.Core;

// KelvornMath.Random is shared: these tests set a seeded generator and run one at a time in this class.
public class RandomPickTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the generator that was in
    /// place before the seeded one is set.
    /// </summary>
    private readonly Random _old = KelvornMath.Random;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case starts from seed 1234 whatever
    /// ran before it, and Dispose puts the earlier generator back afterwards.
    /// </summary>
    public RandomPickTests() => KelvornMath.Random = new Random(1234);

    public void Dispose() => KelvornMath.Random = _old;

    private static List<WeightedValue<string>> Weights(params (string v, int w)[] items)
        => items.Select(i => new WeightedValue<string>(i.v, i.w)).ToList();

    [Fact]
    public void WeightedPickFollowsTheWeightsAndNeverPicksWeightZero()
    {
        var list = Weights(("a", 1), ("never", 0), ("c", 3));
        var counts = new Dictionary<string, int> { ["a"] = 0, ["never"] = 0, ["c"] = 0 };
        for (int i = 0; i < 4000; i++) counts[KelvornMath.GetRandomValue(list)]++;
        Assert.Equal(0, counts["never"]);
        // Weights 1 and 3 out of 4 give about 1000 and 3000 of the 4000 draws, a ratio near 3; the
        // range leaves room for chance.
        Assert.InRange(counts["c"] / (double)counts["a"], 2.5, 3.5);
    }

    [Fact]
    public void WeightedPickWithNothingToPickGivesTheDefault()
    {
        Assert.Null(KelvornMath.GetRandomValue(Weights()));
        Assert.Null(KelvornMath.GetRandomValue(Weights(("a", 0), ("b", 0))));
        Assert.Null(KelvornMath.GetRandomValue<string>(null));
        Assert.Equal(0, KelvornMath.GetRandomValue(new List<WeightedValue<int>>()));
        Assert.Equal("only", KelvornMath.GetRandomValue(Weights(("zero", 0), ("only", 1))));
    }

    [Theory]
    [InlineData(20, 3, 4)]
    [InlineData(4, 3, 4)]   // amount equal to the columns: every column holds 1
    [InlineData(2, 3, 4)]   // fewer: still 1 each
    [InlineData(50, 0, 5)]  // a rate of 0 would never finish; it spreads one at a time
    [InlineData(7, 100, 1)]
    public void PrizesKeepTheTotalAndStartEveryColumnAtOne(int amount, int rate, int columns)
    {
        var prizes = KelvornMath.GetRandomPrizes(amount, rate, columns);
        Assert.Equal(columns, prizes.Length);
        Assert.All(prizes, p => Assert.True(p >= 1));
        // Starting each column at 1 can exceed the amount: 2 over 4 columns gives a total of 4,
        // while 20 over 4 columns stays 20.
        Assert.Equal(Math.Max(amount, columns), KelvornMath.Sum(prizes));
    }

    [Fact]
    public void PrizesWithoutColumnsAreEmpty() => Assert.Empty(KelvornMath.GetRandomPrizes(10, 3, 0));

    [Fact]
    public void DistinctPicksAreDistinctNonZeroValuesOfTheData()
    {
        // Zero is never picked and the double 5 counts once, which leaves four candidates for
        // three picks.
        int[] data = [0, 5, 5, 6, 7, 0, 8];
        for (int round = 0; round < 50; round++)
        {
            var picked = KelvornMath.GetRandomElements(3, data);
            Assert.Equal(3, picked.Length);
            Assert.Equal(3, picked.Distinct().Count());
            Assert.All(picked, p => Assert.Contains(p, new[] { 5, 6, 7, 8 }));
        }
    }

    /// <summary>
    /// The result shrinks when values run out: 1, 1, 0, 2 holds only two distinct non-zero values,
    /// so asking for 3 gives 2. The picks are sorted because their order is random.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 0, 2 }, 3, new[] { 1, 2 })]
    [InlineData(new[] { 0, 0 }, 1, new int[0])]
    [InlineData(new int[0], 2, new int[0])]
    [InlineData(new[] { 4, 5 }, 0, new int[0])]
    public void DistinctPicksFromTooFewValuesGiveWhatThereIs(int[] data, int amount, int[] expected)
        => Assert.Equal(expected, KelvornMath.GetRandomElements(amount, data).Order().ToArray());

    [Fact]
    public void SumAndContains()
    {
        Assert.Equal(0, KelvornMath.Sum([]));
        Assert.Equal(6, KelvornMath.Sum([1, 2, 3]));
        Assert.True(KelvornMath.Contains(2, [1, 2]));
        Assert.False(KelvornMath.Contains(0, [1, 2]));
    }

    /// <summary>
    /// A negative length gives an empty key, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(5)]
    [InlineData(2000)]
    public void RandomKeysUseOnlyTheSixtyCharacterAlphabet(int length)
    {
        var key = GameUtils.GenerateRandomKey(length);
        Assert.Equal(Math.Max(0, length), key.Length);
        Assert.All(key, c => Assert.Contains(c, GameUtils.KeyAlphabet));
        Assert.DoesNotContain('y', key);
        Assert.DoesNotContain('z', key);
    }

    [Fact]
    public void RandomKeysCoverTheAlphabet()
    {
        Assert.Equal(60, GameUtils.KeyAlphabet.Distinct().Count());
        // With 5000 draws a character comes up about 83 times on average, so one missing
        // altogether points to a character that cannot be drawn.
        Assert.Equal(60, GameUtils.GenerateRandomKey(5000).Distinct().Count());
    }

    [Fact]
    public void RandomFromListPicksMembersAndTakesAtMostTheList()
    {
        var data = new List<int> { 1, 2, 3, 4 };
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(GameUtils.GetRandomFromList(data));
        Assert.Equal(data.ToHashSet(), seen);
        Assert.Equal(0, GameUtils.GetRandomFromList(new List<int>()));

        var two = GameUtils.GetRandomFromList(data, 2);
        Assert.Equal(2, two.Distinct().Count());
        // Asking for 10 of 4 gives each member once, in any order, hence the sort.
        Assert.Equal(data, GameUtils.GetRandomFromList(data, 10).Order());
        Assert.Empty(GameUtils.GetRandomFromList(data, 0));
    }
}
