/*
 * Checks that the two spawn value layouts agree with themselves and with each other. Each layout
 * pairs int constants, used as positions, with a Types list giving the type at each position.
 * Reflection gathers the constants, so a newly added one is checked without editing the test. The
 * last test follows the map from respawn positions to fighter positions.
 */
using System.Reflection;
using Kelvorn.Protocol.Spawn;

namespace Kelvorn.Protocol.Tests.Spawn;

public class SpawnLayoutTests
{
    public static TheoryData<Type, int, IReadOnlyList<Type>> Layouts => new()
    {
        { typeof(FighterSpawnValues), FighterSpawnValues.Count, FighterSpawnValues.Types },
        { typeof(RespawnValues), RespawnValues.Count, RespawnValues.Types },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void IndexConstantsNameEveryValueOnceAndMatchTheTypeList(Type layout, int count, IReadOnlyList<Type> types)
    {
        // Sorting and comparing with 0..Count-1 catches gaps and duplicates alike: constants 0, 1,
        // 1 with a Count of 3 fail against 0, 1, 2. Count is left out because it is a size, not a
        // position.
        var indices = layout.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int) && f.Name != "Count")
            .Select(f => (int)f.GetRawConstantValue()!)
            .OrderBy(i => i)
            .ToArray();
        Assert.Equal(Enumerable.Range(0, count), indices);
        Assert.Equal(count, types.Count);
    }

    [Fact]
    public void LayoutsHaveTheirDeclaredSizes()
    {
        Assert.Equal(26, FighterSpawnValues.Count);
        Assert.Equal(21, RespawnValues.Count);
        Assert.Equal(typeof(string), FighterSpawnValues.Types[FighterSpawnValues.UserName]);
        Assert.Equal(typeof(int), FighterSpawnValues.Types[FighterSpawnValues.NetworkId]);
        Assert.Equal(typeof(string), RespawnValues.Types[RespawnValues.SpawnSettings]);
        Assert.Equal(typeof(int), RespawnValues.Types[RespawnValues.Level]);
    }

    [Fact]
    public void RespawnValuesPassedOnLandInFighterValuesOfTheSameType()
    {
        // Entry i holds the fighter position that takes respawn value i; a negative entry has no
        // target and is skipped. Two entries sharing a target would put two values in one place.
        var map = RespawnValues.ToFighterValue;
        Assert.Equal(RespawnValues.Count, map.Count);
        var targets = map.Where(t => t >= 0).ToArray();
        Assert.Equal(targets.Length, targets.Distinct().Count());
        for (int i = 0; i < map.Count; i++)
        {
            if (map[i] < 0) continue;
            Assert.Equal(RespawnValues.Types[i], FighterSpawnValues.Types[map[i]]);
        }
    }
}
