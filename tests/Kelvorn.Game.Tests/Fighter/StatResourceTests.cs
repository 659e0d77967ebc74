/*
 * Checks one clamped resource by itself, then the table that holds several by stat type, and last
 * the code that feeds them: lerps, server corrections, regeneration and the JSON of spawn and
 * update messages. Resource builds a single resource with an event log; Table builds a host with
 * four stats, and the caller disposes that host. Time passes only when a test steps the host, so
 * expected values follow from frames times frame length.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

public class StatResourceTests
{
    /// <summary>A resource of max 100 at a start value, with every event written to a log.</summary>
    private static (StatResource, List<string>) Resource(float start)
    {
        var r = new StatResource();
        // Set up before the handlers are attached, so the log holds only what the test itself
        // causes.
        r.Initialize(StatType.Energy, 100, start);
        var log = new List<string>();
        r.OnChanged += v => log.Add($"changed {v}");
        r.OnFull += () => log.Add("full");
        r.OnDepleted += () => log.Add("depleted");
        r.OnAdded += a => log.Add($"added {a}");
        r.OnConsumed += a => log.Add($"consumed {a}");
        return (r, log);
    }

    /// <summary>
    /// The add and consume events carry the amount asked for, not the amount applied: 95 plus 10
    /// stops at 100 but logs "added 10", and 30 minus 50 logs "consumed 50". Adding to a full
    /// resource still raises the add event, without a change. Zero and negative amounts do nothing,
    /// and a set that clamps to the present value is silent.
    /// </summary>
    public static TheoryData<float, string, float, float, string> Edges => new()
    {
        // start, operation, argument, expected value, expected events
        { 100, "add", 10, 100, "added 10" },
        { 95, "add", 10, 100, "changed 100|full|added 10" },
        { 30, "consume", 50, 0, "changed 0|depleted|consumed 50" },
        { 0, "consume", 5, 0, "" },
        { 30, "consume", 0, 30, "" },
        { 30, "consume", -4, 30, "" },
        { 100, "set", 100.00001f, 100, "" },
        { 50, "set", -20, 0, "changed 0|depleted" },
        { 50, "set", 250, 100, "changed 100|full" },
        { 50, "add", -3, 50, "" },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void ChangesRaiseTheirEventsOnceAndClampToTheRange(float start, string op, float arg, float value, string events)
    {
        var (r, log) = Resource(start);
        bool? result = null;
        switch (op)
        {
            case "add": r.Add(arg); break;
            case "consume": result = r.Consume(arg); break;
            default: r.Set(arg); break;
        }
        Assert.Equal(value, r.Current, 4);
        // Compares the order as well: the change comes first, then the edge event, then the add or
        // consume event.
        Assert.Equal(events, string.Join("|", log));
        // Consume returns true when it took anything, even less than asked: 50 from 30 succeeds, 5
        // from 0 does not.
        if (op == "consume") Assert.Equal(events.Length > 0, result);
    }

    [Fact]
    public void FullAndDepletedFireOncePerArrivalAndReArmOnlyByLeavingTheEdge()
    {
        var (r, log) = Resource(0); // created at 0: no depleted event yet
        Assert.Empty(log);
        // The first "full". The Set after it changes nothing, and consuming 1 leaves the edge, so
        // adding 1 back gives the second. Consuming 200 gives the first "depleted", and consuming
        // at 0 adds none.
        r.Add(100);
        r.Set(100);
        r.Consume(1);
        r.Add(1);
        r.Consume(200);
        r.Consume(1);
        r.Add(1);
        // Takes the value from 1 back to 0, which is the second "depleted"; a reset to the maximum
        // would have made a third "full".
        r.Reset();
        Assert.Equal(2, log.Count(e => e == "full"));
        Assert.Equal(2, log.Count(e => e == "depleted"));
    }

    [Fact]
    public void AHandlerThatChangesTheValueIsSeenByTheEdgeTest()
    {
        var (r, log) = Resource(50);
        // The inner Set raises this handler again with 10, which fails the condition, so the
        // recursion stops after one level.
        r.OnChanged += v => { if (v > 90) r.Set(10); };
        r.Set(95);
        Assert.Equal(10, r.Current);
        Assert.DoesNotContain("full", log);
    }

    /// <summary>
    /// Half of 100 becomes half of 200, which is 100; without keeping the percentage 50 stays 50,
    /// and 80 is cut to a new maximum of 40.
    /// </summary>
    [Theory]
    [InlineData(100, 50, true, 200, 100)]
    [InlineData(100, 50, false, 200, 50)]
    [InlineData(100, 80, false, 40, 40)]
    [InlineData(0, 0, true, 60, 60)]     // no maximum before: counts as full
    [InlineData(100, 50, true, -5, 0)]
    public void SetMaxKeepsThePercentageOrOnlyClamps(float max, float current, bool keep, float newMax, float expected)
    {
        var r = new StatResource();
        r.Initialize(StatType.Health, max, current);
        r.SetMax(newMax, keep);
        // A negative maximum is stored as 0, which also forces the current value to 0.
        Assert.Equal(Math.Max(newMax, 0), r.Max);
        Assert.Equal(expected, r.Current, 3);
    }

    [Fact]
    public void InitializeTreatsANegativeStartAsFullAndANonPositiveMaxAsZero()
    {
        var r = new StatResource();
        r.Initialize(StatType.Stamina, 80, -1);
        Assert.Equal(80, r.Current);
        r.Initialize(StatType.Stamina, -3, 10);
        Assert.Equal(0, r.Max);
        // With a maximum of 0 the ratio is defined as 0, where a plain division of 0 by 0 would
        // give NaN.
        Assert.Equal(0, r.GetNormalized());
        Assert.Equal(0, r.GetPercentage());
    }

    /// <summary>
    /// Rage and Breath are left out, and the tests of missing stats rely on that. Energy starts at
    /// 20, the figure the cost and lerp tests calculate from.
    /// </summary>
    private static (EngineHost, PlayerStats) Table()
    {
        var host = new EngineHost();
        var stats = new SceneObject("stats").AddComponent<PlayerStats>();
        stats.Initialize((StatType.Health, 100, 100), (StatType.Energy, 100, 20), (StatType.SoulPoints, 50, 0), (StatType.Stamina, 100, 100));
        return (host, stats);
    }

    [Theory]
    // costs as stat:amount (energy 20 and stamina 100 held) → can pay; energy and stamina after paying
    [InlineData("", true, 20f, 100f)]
    [InlineData("Energy:10 Stamina:30", true, 10f, 70f)]
    [InlineData("Energy:20", true, 0f, 100f)]
    [InlineData("Energy:20.5", false, 0f, 100f)]           // paying anyway empties the energy
    [InlineData("Energy:10 Rage:1", false, 10f, 100f)]     // a stat the fighter lacks: refused, and skipped when paid
    public void A_cost_list_is_affordable_only_when_every_stat_is_held_and_has_enough(string costs, bool affordable, float energy, float stamina)
    {
        var (host, stats) = Table();
        using var _ = host;
        var config = new Kelvorn.Game.Techniques.SkillResourceConfig();
        foreach (var c in costs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = c.Split(':');
            // The invariant culture keeps "20.5" readable on machines that write decimals with a
            // comma.
            config.resourceCosts.Add(new() { statType = Enum.Parse<StatType>(parts[0]), amount = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) });
        }
        // Asked before paying, because paying lowers the very amounts it compares. Consume does
        // not ask again, so callers must check first if a refused cost is to take nothing.
        Assert.Equal(affordable, stats.CanConsume(config));
        stats.Consume(config);
        Assert.Equal((energy, stamina), (stats.Get(StatType.Energy).Current, stats.Get(StatType.Stamina).Current));
    }

    [Fact]
    public void AskingForAStatTheFighterLacksNamesIt()
    {
        var (host, stats) = Table();
        using var _ = host;
        // Reading a missing stat throws, while the Set and LerpTo calls below pass over it without
        // creating it.
        var ex = Assert.Throws<KeyNotFoundException>(() => stats.Get(StatType.Rage));
        Assert.Equal("StatResource 'Rage' not found.", ex.Message);
        stats.Set(StatType.Breath, 5);         // ignored
        stats.LerpTo(StatType.Breath, 5, 1);   // ignored
        Assert.False(stats.Has(StatType.Breath));
        // Naming the same stat twice in one table is refused instead of the later entry winning.
        Assert.Throws<ArgumentException>(() => stats.Initialize((StatType.Energy, 1, 1), (StatType.Energy, 2, 2)));
    }

    [Fact]
    public void ALerpMovesOverItsDurationAndADirectSetCompletesItFirst()
    {
        var (host, stats) = Table();
        using var _ = host;
        var energy = stats.Get(StatType.Energy);
        var seen = new List<float>();
        energy.OnChanged += seen.Add;
        stats.LerpTo(StatType.Energy, 70, 0.5f);
        host.StepFrames(10, 0.025f); // 0.25 s: half way
        // From 20 towards 70, half the time covers half the distance: 20 + 25 = 45.
        Assert.Equal(45, energy.Current, 1);
        stats.Set(StatType.Energy, 10);
        Assert.Equal(10, energy.Current);
        Assert.Contains(70f, seen);   // jumped to the target, with its event, before the new value
        Assert.False(stats.IsLerping(StatType.Energy));
        // Another 0.75 s is longer than the lerp had left, so one that was still running would
        // show by moving the value off 10.
        host.StepFrames(30, 0.025f);
        Assert.Equal(10, energy.Current);
    }

    [Fact]
    public void TheServersCorrectionLerpsOverHalfASecondAndRespectsItsFilter()
    {
        var (host, stats) = Table();
        using var _ = host;
        var receiver = stats.SceneObject.AddComponent<StatSyncStreamerReceiver>();
        // The first argument goes to energy and the second to health, as the values at the end
        // show.
        receiver.ClientSyncStats(80, 60, 40); // no root yet: dropped
        Assert.Equal(20, stats.Get(StatType.Energy).Current);

        var root = stats.SceneObject.AddComponent<BasePlayerInstance>();
        // The receiver reaches the stats through the root, so this assignment is what lets the
        // next correction through.
        root.stats = stats;
        receiver.CanSyncStat = t => t != StatType.Stamina;
        // The filter refuses stamina, so the NaN never reaches it and it stays at 100.
        receiver.ClientSyncStats(80, 60, float.NaN);
        host.StepFrames(13, 0.02f); // 0.26 s
        // 0.26 s of 0.5 s is 52 percent of the way from 20 to 80, about 51.
        Assert.InRange(stats.Get(StatType.Energy).Current, 45, 55);
        // Brings the total to 0.66 s, past the end of the lerp, so the values must be the targets.
        host.StepFrames(20, 0.02f);
        Assert.Equal(80, stats.Get(StatType.Energy).Current, 3);
        Assert.Equal(60, stats.Get(StatType.Health).Current, 3);
        Assert.Equal(100, stats.Get(StatType.Stamina).Current);
    }

    [Fact]
    public void TheRegeneratorRefillsUpToTheMaximumAndSwitchesOffWithoutItsStat()
    {
        var (host, stats) = Table();
        using var _ = host;
        var root = stats.SceneObject.AddComponent<BasePlayerInstance>();
        root.stats = stats;
        // Used without Configure at first: its defaults already refill energy by 5 per second.
        var regen = stats.SceneObject.AddComponent<StatResourceRegenerator>();
        var added = 0f;
        stats.Get(StatType.Energy).OnAdded += a => added += a;
        host.StepFrames(50, 0.02f); // 1 s at 5 per second
        Assert.Equal(25, stats.Get(StatType.Energy).Current, 2);
        // The sum of the add events equals the rise, so regeneration goes through Add and its
        // listeners hear of it.
        Assert.Equal(5, added, 2);
        regen.Configure(StatType.Rage, 5, false);
        Assert.False(regen.Enabled);
        host.StepFrames(10, 0.02f);
        Assert.Equal(25, stats.Get(StatType.Energy).Current, 2);
    }

    /// <summary>
    /// Text that cannot be read as a whole gives 100 of 100. A single unusable maximum is replaced
    /// alone, so a maximum of -5 becomes 100 while the current 10 is kept. A current value of 0 is
    /// valid and does not count as missing.
    /// </summary>
    public static TheoryData<string?, float, float> BadInitialStats => new()
    {
        { null, 100, 100 },
        { "", 100, 100 },
        { "not json", 100, 100 },
        { "[1,2]", 100, 100 },
        { "{\"MaxHealth\":\"lots\"}", 100, 100 },
        { "{\"MaxHealth\":250}", 250, 250 },                             // missing keys: full
        { "{\"MaxHealth\":-5,\"CurrentHealth\":10}", 100, 10 },          // a negative maximum is replaced
        { "{\"MaxHealth\":1e39,\"CurrentHealth\":3}", 100, 3 },          // out of float range
        { "{\"MaxHealth\":80,\"CurrentHealth\":0}", 80, 0 },
    };

    [Theory]
    [MemberData(nameof(BadInitialStats))]
    public void SpawnStatsThatAreMalformedOrIncompleteGetSafeDefaultsWithoutThrowing(string? json, float max, float current)
    {
        var data = InitialStatsData.Parse(json);
        var r = new StatResource();
        // The expected numbers are the joint result of parsing and Initialize, which fills the
        // resource when the start value is negative.
        r.Initialize(StatType.Health, data.MaxHealth, data.CurrentHealth);
        Assert.Equal(max, r.Max);
        Assert.Equal(current, r.Current);
    }

    /// <summary>
    /// An update is taken whole or not at all: a missing stamina maximum or a negative energy
    /// maximum also leaves health at 100.
    /// </summary>
    [Theory]
    [InlineData("{\"MaxHealth\":200,\"MaxEnergy\":50,\"MaxStamina\":90}", true)]
    [InlineData("{\"MaxHealth\":200,\"MaxEnergy\":50}", false)]
    [InlineData("{\"MaxHealth\":200,\"MaxEnergy\":-50,\"MaxStamina\":90}", false)]
    [InlineData("{oops", false)]
    public void AStatUpdateIsAppliedOnlyWhenComplete(string json, bool applied)
    {
        using var host = new EngineHost();
        var root = new SceneObject("f").AddComponent<BasePlayerInstance>();
        // The 50 is the starting health, half of its maximum. An accepted update to 200 therefore
        // has to give 100.
        root.Configure(new InitialStatsData(100, 100, 100, 100, 50, 100, 0, 100));
        root.UpdateStats(json);
        var health = root.Stats!.Get(StatType.Health);
        Assert.Equal(applied ? 200 : 100, health.Max);
        Assert.Equal(applied ? 100 : 50, health.Current, 3); // keeps its half
    }
}
