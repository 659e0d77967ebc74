
/*
 * Checks the order in which a single reply is applied by noting the state at the moment each event
 * is raised. Three tests hang an observer on the session's Auth object, and the hourly one reads
 * the journal instead. Where needed, a test first empties the inventory or the daily missions, so
 * that a count of zero or one tells whether that part had been stored yet. Each test opens its own
 * session on the shared backend.
 */
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.Tests.Backend.Requests;

/// <summary>Replies that raise events apply their members in a fixed order: what a subscriber sees mid-reply.</summary>
public sealed class UpdateOrderTests : IClassFixture<RequestBackend>
{
    private readonly RequestBackend _backend;

    public UpdateOrderTests(RequestBackend backend) => _backend = backend;

    [Fact]
    public void ACompletedMissionStoresCharactersThenRaisesTheBattlePassThenCoinsMissionsAndStatisticsLast()
    {
        using var s = _backend.NewSession();
        var missions = s.Make<DBMissionController>();
        Assert.True(s.Call((ok, fail) => missions.InitializeMission(1, _ => ok(), fail)).Succeeded);
        Assert.True(missions.HasAccountMission(1));
        _backend.RecordFinishedMatch(s.UserId);
        // The session already holds character 1. Emptying the local list means that "characters 1"
        // in an observation can only come from the reply.
        s.Inventory.UpdateInventory(new List<DBCharacterData>());
        missions.SetDailyMissions(null, null); // the start brought them: the completion must bring them again, after the pass
        var seen = new List<string>();
        // The text is built when the event is raised, so it freezes the state at that moment;
        // reading the same values after the call would show only the end result.
        s.Auth.Observe = what => seen.Add($"{what}: characters {s.Inventory.characters.Count}, gold {s.Gold}, daily {missions.dailyMissions != null}");

        (DBMissionRewards Rewards, LevelUPData? LevelUp)? result = null;
        var done = s.Call((ok, fail) => missions.CompleteMission(1, (r, l) => { result = (r, l); ok(); }, fail));

        Assert.True(done.Succeeded);
        // At the battle pass event the character is there but neither the 300 gold nor the daily
        // missions are. Both have arrived by the statistics event. Comparing the whole list also
        // fixes the number of events at two.
        Assert.Equal(new[]
        {
            $"battle pass: characters 1, gold {s.StartGold}, daily False",
            $"statistics: characters 1, gold {s.StartGold + 300}, daily True",
        }, seen);
        Assert.Equal(200, result!.Value.Rewards.experience.Sum(e => e.amount));
        Assert.NotNull(missions.dailyMissionsExpireTime);
        Assert.Equal(5, s.Auth.BattlePass!.userProgress!.level);
    }

    [Fact]
    public void TheMatchRefreshRaisesStatisticsFirstThenStoresDailyMissionsThenRaisesTheBattlePassThenCharacterAndCoins()
    {
        using var s = _backend.NewSession();
        var missions = s.Make<DBMissionController>();
        var generics = s.Make<DBGenericsController>();
        // Links the two wrappers, so that the daily missions in the match reply end up in the
        // instance the observer reads.
        generics.Missions = missions;
        s.Inventory.UpdateCoinInventory(new List<DBCurrencyData>());
        s.Inventory.UpdateInventory(new List<DBCharacterData>());
        missions.SetDailyMissions(null, null); // the start brought them: the completion must bring them again, after the pass
        var seen = new List<string>();
        s.Auth.Observe = what => seen.Add($"{what}: daily {missions.dailyMissions != null}, characters {s.Inventory.characters.Count}, coins {s.Inventory.coins.Count}");

        Assert.True(s.Call((ok, fail) => generics.GetUnlimitedMatchData(1, ok, fail)).Succeeded);

        // Only the daily missions change between the two events. Characters and coins are still
        // empty at the second, and the assertions below show that they are filled by the end of
        // the call.
        Assert.Equal(new[] { "statistics: daily False, characters 0, coins 0", "battle pass: daily True, characters 0, coins 0" }, seen);
        Assert.Equal(new[] { 1 }, s.Inventory.characters.Select(c => c.character_id));
        Assert.Equal(s.StartGold, s.Gold);
    }

    [Fact]
    public void TheHourlyRewardRaisesStatisticsThenTheCountdownThenStoresCoinsAndHandsCoinRewardsFirst()
    {
        using var s = _backend.NewSession();
        var hours = s.Make<DBHoursRewardController>();
        s.Clock.Advance(TimeSpan.FromMinutes(61)); // a new account waits its first hour
        (List<DBCurrencyData> Coins, List<DBExperience> Experience)? pair = null;

        Assert.True(s.Call((ok, fail) => hours.RequestReward(p => { pair = p; ok(); }, fail)).Succeeded);

        // Both entries show the gold without the 50 of the reward, which places the coins after
        // both events.
        Assert.Equal(new[] { $"statistics (gold {s.StartGold}, characters 1)", $"hours reward (gold {s.StartGold}, characters 1)" }, s.Auth.Journal);
        Assert.Equal(s.StartGold + 50, s.Gold);
        Assert.Equal((1, 50), (pair!.Value.Coins.Single().coin_id, pair.Value.Coins.Single().amount));
        Assert.Equal(50, pair.Value.Experience.Single().amount);
        Assert.Equal(1, s.Auth.HoursReward!.hours);

        // Asked again within the hour: nothing granted, the countdown still arrives.
        Assert.True(s.Call((ok, fail) => hours.RequestReward(p => { pair = p; ok(); }, fail)).Succeeded);
        // The second request is a success with an empty coin list and not a refusal, and pair now
        // holds its result in place of the first.
        Assert.Empty(pair!.Value.Coins);
        Assert.Equal(s.StartGold + 50, s.Gold);
    }

    [Fact]
    public void TrainingStoresTheCharacterThenCoinsThenRaisesStatistics()
    {
        using var s = _backend.NewSession();
        s.Inventory.UpdateInventory(new List<DBCharacterData>());
        string? seen = null;
        // Each event overwrites the text, so the assertion at the end sees the last one, raised by
        // the completion. Having both the character and the 5 diamonds in it shows that they were
        // stored before the event.
        s.Auth.Observe = _ => seen = $"characters {s.Inventory.characters.Count}, diamonds {s.Diamonds}";
        var training = s.Make<DBTrainingController>();
        Assert.True(s.Call((ok, fail) => training.OnTrainingStart(1, 3, (_, _) => ok(), fail)).Succeeded);
        s.Clock.Advance(TimeSpan.FromSeconds(4));
        Assert.True(s.Call((ok, fail) => training.OnTrainingComplete(1, Kelvorn.Game.World.Training.AttributeTraining.GenerateKey(3, 12), ok, fail)).Succeeded);
        Assert.Equal($"characters 1, diamonds {s.StartDiamonds + 5}", seen);
    }
}
