/*
 * Exercises a fighter's transformation controller inside a simulated world, for the owning player
 * and for a proxy. Each test spawns a fighter whose transformation line has a chosen number of
 * steps, then sets soul points and presses the input, or hands the controller a step as the server
 * would. A press only sends a request, so the tests play the server's part themselves through
 * SetCurrentTransformation, ExecuteTransformation or OnProxyTransformation. What went out is read
 * from the recording hub, and the result from the controller, configuration and attributes. The
 * last two tests touch static instances and put them back or clear them in finally blocks.
 */
using System.Numerics;
using Kelvorn.Game.Fighter;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The transformation button's offer, the requests it sends and the steps the server answers with.</summary>
public class TransformationTests
{
    /// <summary>
    /// MaxSoul is 10 and CurrentSoul is 0, so a spawned fighter starts with an empty soul bar. The
    /// tests rely on both numbers: 10 points fill the bar and 9 fall just short.
    /// </summary>
    private const string Stats = "{\"MaxHealth\":100,\"MaxEnergy\":100,\"MaxSoul\":10,\"MaxStamina\":100,\"CurrentHealth\":-1,\"CurrentEnergy\":-1,\"CurrentSoul\":0,\"CurrentStamina\":-1}";

    /// <summary>
    /// Builds the JSON array of a line: each step has transformation id 2 and an index counted from
    /// 0. Line(2) gives indexes 0 and 1, so the top step is always steps - 1, and Line(0) would
    /// give "[]". The doubled braces are escapes for literal ones in the interpolated string.
    /// </summary>
    private static string Line(int steps) =>
        "[" + string.Join(",", Enumerable.Range(0, steps).Select(i => $"{{\"transformationId\":2,\"transformationIndex\":{i}}}")) + "]";

    /// <summary>
    /// Owner and proxy spawns take this same value array, so both kinds of fighter start from
    /// identical data and differ only in the length of their line.
    /// </summary>
    private static object[] Values(int steps) => new FighterSpawnData
    {
        UserName = "tester", CharacterId = 1, NetworkId = 7, InitialStats = Stats, TransformationData = Line(steps),
    }.ToValues();

    /// <summary>
    /// Runs the world before returning, so a test acts on a fighter that has already been through
    /// its first updates. The tests look at the last message or search by prefix instead of
    /// comparing the whole list, which keeps them independent of anything sent while spawning.
    /// </summary>
    private static (PlayerInstance, RecordingHub) Owner(FighterWorld w, int steps)
    {
        var hub = new RecordingHub();
        var p = FighterSpawner.SpawnOwner(Values(steps), new Vector2(0, 0.05f), null, hub, w.Host);
        w.Run(10);
        return (p, hub);
    }

    /// <summary>
    /// Writes the stat directly instead of earning points through play, so it works even on a
    /// fighter that may not charge. The default of 10 must stay equal to MaxSoul in Stats, or
    /// "full" stops being full.
    /// </summary>
    private static void FillSoul(PlayerInstance p, float amount = 10) => p.Stats!.Get(StatType.SoulPoints).Set(amount);

    /// <summary>
    /// With a single step there is nowhere to go. The points are forced to 10 although charging is
    /// refused, which proves that the missing offer comes from the length of the line and not
    /// merely from an empty bar.
    /// </summary>
    [Fact]
    public void ALineOfOneStepOffersNothingAndChargesNoSoulPoints()
    {
        using var w = new FighterWorld(platform: false);
        var (p, hub) = Owner(w, 1);
        Assert.False(p.CanChargeST);
        FillSoul(p);
        Assert.Equal(Alternative.Default, p.TransformationController!.NextTransformation);
        p._controller!.InputTransformation();
        Assert.DoesNotContain(hub.Sent, s => s.StartsWith("UpdateTransformation"));
    }

    /// <summary>
    /// The line has steps 0 to 2. From step 0 a full bar (10 of 10) offers Alternative1 and the
    /// press sends True; 9 points leave the offer at Default and the press sends nothing. Step 2
    /// has nothing above it, so the offer is Alternative2 and the press sends False.
    /// </summary>
    [Theory]
    // step the fighter stands on, soul points → what the press asks for
    [InlineData(0, 10f, "UpdateTransformation:True")]
    [InlineData(0, 9f, null)]                            // not full: no offer yet
    [InlineData(2, 10f, "UpdateTransformation:False")]   // the top of the line offers the step back
    public void AFullSoulBarOffersTheNextStepAndAPressAsksTheServer(int step, float soul, string? sent)
    {
        using var w = new FighterWorld(platform: false);
        var (p, hub) = Owner(w, 3);
        var t = p.TransformationController!;
        Assert.True(p.CanChargeST);
        // Step 0 needs no call, as the fighter already stands there after spawning. The other step
        // is set before the points, so the bar fills with the fighter on its final step.
        if (step > 0) t.SetCurrentTransformation(new NetworkTransformation { transformationId = 2, transformationIndex = step });
        FillSoul(p, soul);
        p._controller!.InputTransformation();
        if (sent == null)
        {
            Assert.Equal(Alternative.Default, t.NextTransformation);
            Assert.DoesNotContain(hub.Sent, s => s.StartsWith("UpdateTransformation"));
            return;
        }
        Assert.Equal(sent, hub.Sent.Last());
        // The press itself spends the bar, from 10 to 0, in both directions and without waiting
        // for an answer. The offer it acted on is still readable afterwards.
        Assert.Equal(0, p.Stats!.Get(StatType.SoulPoints).Current);
        Assert.Equal(step == 0 ? Alternative.Alternative1 : Alternative.Alternative2, t.NextTransformation);
    }

    /// <summary>
    /// The press checks the points again instead of trusting the offer made earlier. At step 1 with
    /// 10 points the offer is the step up; once the points drop to 9 the same press asks for the
    /// step back, sending False where True was due.
    /// </summary>
    [Fact]
    public void APressOfferingTheStepUpWithTooFewSoulPointsAsksForTheStepBack()
    {
        using var w = new FighterWorld(platform: false);
        var (p, hub) = Owner(w, 3);
        var t = p.TransformationController!;
        t.SetCurrentTransformation(new NetworkTransformation { transformationId = 2, transformationIndex = 1 });
        FillSoul(p);
        Assert.Equal(Alternative.Alternative1, t.NextTransformation);
        p.Stats!.Get(StatType.SoulPoints).Set(9);
        p._controller!.InputTransformation();
        Assert.Equal("UpdateTransformation:False", hub.Sent.Last());
    }

    /// <summary>
    /// Of steps 0 to 2, step 1 still has one above it and so keeps charging, while step 2 is the
    /// top and stops. The bar is empty after spawning, so step 1 offers the way back here, not the
    /// way up.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheServersStepSetsWhetherSoulPointsChargeAndOffersTheStepBack(int step, bool charges)
    {
        using var w = new FighterWorld(platform: false);
        var (p, hub) = Owner(w, 3);
        var t = p.TransformationController!;
        t.ExecuteTransformation(new NetworkTransformation { transformationId = 2, transformationIndex = step });
        Assert.Equal(step, t.TransformationIndex);
        Assert.Equal(charges, p.CanChargeST);
        Assert.Equal(Alternative.Alternative2, t.NextTransformation);
        // The controller is ready for another transformation as soon as the call returns, as no
        // frames are run in between.
        Assert.True(t.ableToTransformation);
        Assert.Contains(hub.Sent, s => s.StartsWith("UpdateTransformationAndOverrideOutfit:"));
    }

    /// <summary>
    /// A proxy receives its step together with an outfit string, unlike the owner, which looks its
    /// outfit up. With no outfit given, the index still moves to 2 and the worn value is left
    /// alone.
    /// </summary>
    [Fact]
    public void AProxysStepWithNoOutfitChangesItsStepAndLeavesItsLook()
    {
        using var w = new FighterWorld(platform: false);
        var proxy = FighterSpawner.SpawnProxy(Values(3), Vector2.Zero, host: w.Host);
        var t = proxy.TransformationController!;
        t.OnProxyTransformation(new NetworkTransformation { transformationId = 2, transformationIndex = 2 }, "");
        Assert.Equal(2, t.TransformationIndex);
        Assert.Equal("", proxy.Configuration!.OutfitValue);
    }

    [Fact]
    public void A_step_puts_on_the_outfit_stored_for_it_or_for_the_nearest_lower_step_and_tells_the_others()
    {
        _ = Kelvorn.Game.Tests.Look.LookContent.Settings; // the look databases a build reads
        using var w = new FighterWorld(platform: false);
        var (p, hub) = Owner(w, 3);
        p.Configuration!.Rebuild("{\"Item1\":1,\"Item2\":[]}");
        var outfits = new Kelvorn.Engine.Scene.SceneObject("outfits").AddComponent<Kelvorn.Game.Look.Loadout.UserOutfitInventory>();
        var hood = new Kelvorn.Game.Look.Outfit.InventoryElement { Type = Kelvorn.Game.Look.Outfit.ItemType.Hair, ShapeId = 2 };
        // The only stored outfit belongs to step 1, so the request for step 2 has to fall back one
        // step. That is why LastRebuildIndex is expected to be 1 while the fighter stands on step
        // 2.
        outfits.InventoryData.Add(new Kelvorn.Game.Look.Loadout.InventoryElementData(2, 1, 2, new() { hood }));
        var t = p.TransformationController!;

        t.ExecuteTransformation(new NetworkTransformation { transformationId = 2, transformationIndex = 2 });
        string stored = Kelvorn.Game.Look.Outfit.OutfitValue.Write(2, new() { hood });
        Assert.Equal(stored, p.Configuration.OutfitValue);
        Assert.Equal(1, p.Configuration.LastRebuildIndex);
        Assert.Equal("UpdateTransformationAndOverrideOutfit:" + stored, hub.Sent.Last());
        Assert.True(t.ableToTransformation);

        // A line with nothing stored keeps what the fighter wears.
        outfits.InventoryData.Clear();
        t.ExecuteTransformation(new NetworkTransformation { transformationId = 2, transformationIndex = 0 });
        Assert.Equal(stored, p.Configuration.OutfitValue);
    }

    /// <summary>
    /// Plays through the real sound manager, so sounds and the static holder must be registered
    /// before StaticComponents.Instance is read. The press needs a couple of frames before the
    /// one-shot can be observed, and any voice of the "Transformation" group is accepted.
    /// </summary>
    [Fact]
    public void The_step_up_press_plays_the_character_s_own_transformation_voice()
    {
        var settings = Kelvorn.Game.Tests.Look.LookContent.Settings;
        using var host = Kelvorn.Game.Tests.Look.LookContent.Host();
        Kelvorn.Game.Core.Sound.GeneratedSounds.Register(host.Assets, settings);
        Kelvorn.Game.Core.HolderTemplate.Register(host, settings);
        try
        {
            var fx = Kelvorn.Game.Core.StaticComponents.Instance!.SoundManager!.fxSource!;
            var p = FighterSpawner.SpawnOwner(Values(3), Vector2.Zero, null, new RecordingHub(), host);
            host.StepFrames(3, 0.02f);
            var voices = p.Configuration!.BaseCharacter!.CharacterSounds.Sounds.Find(g => g.hash == "Transformation")!.sounds;
            FillSoul(p);
            p._controller!.InputTransformation();
            host.StepFrames(2, 0.02f);
            Assert.Contains(voices, fx.IsPlayingOneShot);
            // The voice is a sound, not silence.
            var clip = (Kelvorn.Engine.Audio.AudioClip)host.Assets.Managed.Get(voices.Find(fx.IsPlayingOneShot)!)!;
            // Samples are widened to int before Math.Abs, which throws on the smallest 16-bit
            // value because it has no positive counterpart. A peak of at least 2000 rules out a
            // clip that plays but holds near silence.
            Assert.InRange(clip.Samples!.Max(x => Math.Abs((int)x)), 2000, short.MaxValue);
        }
        finally { Kelvorn.Game.Core.StaticComponents.instance = null; }
    }

    /// <summary>
    /// Techniques are stored by id and slot, and their settings are looked up in the current body.
    /// The test checks both halves separately: which ids the step selects, and which body's objects
    /// those ids resolve to.
    /// </summary>
    [Fact]
    public void The_owner_takes_the_technique_set_of_its_step_as_objects_of_its_body_and_a_new_body_re_resolves_them()
    {
        _ = Kelvorn.Game.Tests.Look.LookContent.Settings;
        using var w = new FighterWorld(platform: false);
        var (p, _) = Owner(w, 3);
        var previous = Kelvorn.Game.Techniques.UserTechniqueInventory.Instance;
        var sets = Kelvorn.Game.Techniques.UserTechniqueInventory.Instance = new Kelvorn.Game.Techniques.UserTechniqueInventory();
        try
        {
            // Step 0 puts technique 501 in slot 1 with colour 3 and 502 in slot 4; step 2 has only
            // 503, in slot 1. Step 1 is left out on purpose to exercise the fallback.
            sets.equippedTechniques.Add(new(2, 0, new() { new(1, 501, 0, new() { 3 }), new(4, 502, 1, new()) }));
            sets.equippedTechniques.Add(new(2, 2, new() { new(1, 503, 0, new()) }));
            var bodyA = new Kelvorn.Game.Look.Loadout.BodyProperty { techniques = { new() { id = 501 }, new() { id = 502 } } };
            var bodyB = new Kelvorn.Game.Look.Loadout.BodyProperty { techniques = { new() { id = 501 }, new() { id = 503 } } };
            var attributes = p.Attributes!;
            // The body is set before the rebuild, so the ids taken by the rebuild can resolve
            // against bodyA straight away.
            attributes.OverrideBody(bodyA, "test");

            p.Configuration!.Rebuild("{\"Item1\":0,\"Item2\":[]}");
            Assert.Equal(new[] { 501, 502 }, attributes.techniqueData.Select(t => t.techniqueId));
            Assert.Same(bodyA.techniques[1], attributes.GetTechniqueBySlot(4)!.Settings);
            Assert.Equal(new[] { 3 }, attributes.GetTechniqueBySlot(1)!.colors);
            Assert.Null(attributes.GetTechniqueBySlot(2));
            Assert.Same(attributes.GetTechniqueBySlot(4), Kelvorn.Game.Techniques.EquippedTechniques.BySlot(p, 4));

            attributes.OverrideBody(bodyB, "test");
            // bodyB lacks 502, so slot 4 keeps its entry but loses its settings. Code reading a
            // slot therefore has to expect a technique whose Settings is null.
            Assert.Null(attributes.GetTechniqueBySlot(4)!.Settings);
            Assert.Same(bodyB.techniques[0], attributes.GetTechniqueBySlot(1)!.Settings);

            // Step 1 has no set of its own and keeps step 0's; step 2 has its own.
            p.TransformationController!.ExecuteTransformation(new NetworkTransformation { transformationId = 2, transformationIndex = 1 });
            Assert.Equal(2, attributes.techniqueData.Count);
            p.TransformationController.ExecuteTransformation(new NetworkTransformation { transformationId = 2, transformationIndex = 2 });
            Assert.Equal(new[] { 503 }, attributes.techniqueData.Select(t => t.techniqueId));
            // The index names the step whose set is in use, here 2, because that step has a set of
            // its own.
            Assert.Equal(2, p.Configuration.lastRebuildTechniqueIndex);
        }
        finally { Kelvorn.Game.Techniques.UserTechniqueInventory.Instance = previous; }
    }
}
