/*
 * Joins three readings of the hunt missions by id: the raw JSON, the table HuntMissions builds
 * from it, and the backend's seed. The JSON leads the loop, and each entry must be found in the
 * other two with matching amounts. The second test gives Parse small texts to pin down which
 * missions it keeps.
 */
using Kelvorn.Backend.Seed;
using Kelvorn.Engine.Assets;
using Kelvorn.Servers.Game;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Servers.Tests.Game;

/// <summary>The hunt missions the givers show, the server counts and the backend rewards are one table.</summary>
public class HuntMissionsTests
{
    [Fact]
    public void EveryHuntMissionOfTheContentIsTheBackendsWithTheRewardItShows()
    {
        var root = ContentLocator.Find(AppContext.BaseDirectory)!;
        var shown = (JArray)JObject.Parse(File.ReadAllText(Path.Combine(root, "gameplay", "huntMissions.json")))["missions"]!;
        var table = HuntMissions.FromContent(root);
        var seed = SeedLoader.Load(null);
        Assert.NotEmpty(shown);
        // Parse drops missions that cannot end, so an unequal count reveals one that is shown but
        // never run.
        Assert.Equal(shown.Count, table.Count);
        foreach (var m in shown)
        {
            int id = (int)m["id"]!;
            var entry = table.Get(id)!.Value;
            // A MobId of 0 passes without stats; any other must be a key of MobStats.
            Assert.True(entry.MobId == 0 || MobStats.ById.ContainsKey(entry.MobId), $"mission {id} counts a mob kind the hunt has not");
            var backend = seed.GetMission(id);
            Assert.True(backend is { Kind: "hunt" }, $"mission {id} is not a hunt mission of the backend");
            Assert.Equal((int)m["experienceReward"]!, backend!.Rewards.Experience);
            // Single also fails the test if the backend gives coin 1 twice or not at all.
            Assert.Equal((int)m["bulks"]!, backend.Rewards.Coins.Single(c => c.CoinId == 1).Amount);
            Assert.Equal(entry.DefeatAmount, backend.Goal);
        }
        // Every kind of drop a mob leaves gives coins.
        Assert.All(MobStats.ById.Values, s => Assert.NotEmpty(seed.GetLoot(s.LootId)!.Coins));
    }

    /// <summary>
    /// A zero id or a zero defeatAmount is enough to drop a mission, and a text without a missions
    /// list gives an empty table instead of an error.
    /// </summary>
    [Theory]
    [InlineData("{\"missions\":[{\"id\":1,\"defeatAmount\":0}]}", 0)] // a mission nothing ends is no mission
    [InlineData("{\"missions\":[{\"id\":0,\"defeatAmount\":3}]}", 0)]
    [InlineData("{\"missions\":[{\"id\":4,\"defeatAmount\":3,\"requiredLevel\":2,\"mobId\":1}]}", 1)]
    [InlineData("{}", 0)]
    public void OnlyMissionsThatCanEndAreRun(string json, int count) => Assert.Equal(count, HuntMissions.Parse(json).Count);
}
