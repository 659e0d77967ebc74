/*
 * Tests the assembled fighter and what hangs on it: controller choice, spawn values, flight,
 * jumps, interaction zones, state stream, effects, floating texts and timers. The usual path is to
 * spawn an owner or a proxy in a FighterWorld, give commands through its controllers, run frames,
 * and read the result from the controllers or from the RecordingHub, which keeps the messages in
 * order. PlayerInstance.Instance is shared static state that follows the latest owner. Boxes, body
 * movement and destruction need a frame before they are checked.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Tests.Fighter;

public class FighterRootTests
{
    /// <summary>
    /// Of the ids tried, 4 is the hunt kind and brings in the Network controllers; 0 and 2 keep the
    /// others.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void TheHuntKindTakesTheServerRunControllersAndEveryKindPaysStamina(int settingsId, bool hunt)
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner(rules: new FighterRules { GameSettingsId = settingsId });
        Assert.Equal(hunt, p.ControllerTechnique is NetworkControllerTechnique);
        Assert.Equal(hunt, p.ControllerCharging is NetworkControllerCharging);
        Assert.Equal(hunt, p.ControllerCombat is NetworkControllerCombat);
        // The air dash and the teleport pay stamina in the hunt kind too.
        Assert.NotNull(p.ControllerStamina);
        // The property must point at the very component on the scene object, not at a second
        // stamina controller.
        Assert.Same(p.ControllerStamina, p.SceneObject.GetComponent<ControllerStamina>());
    }

    [Fact]
    public void TheOwnerReferenceIsClearedWhenItsFighterIsDestroyed()
    {
        using var w = new FighterWorld(platform: false);
        var first = w.Owner();
        Assert.Same(first, PlayerInstance.Instance);
        var second = w.Owner(x: 2);
        Assert.Same(second, PlayerInstance.Instance);
        // The first fighter no longer owns the reference, so destroying it must leave the second
        // one in place. Clearing it without that check would lose the living owner.
        SceneObject.Destroy(first.SceneObject);
        w.Run(1);
        Assert.Same(second, PlayerInstance.Instance);
        SceneObject.Destroy(second.SceneObject);
        w.Run(1);
        Assert.Null(PlayerInstance.Instance);
    }

    [Fact]
    public void TheTechniqueStateIsSentOnlyOnAChangeAndOnlyWhileConnected()
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub { IsConnected = false };
        var p = w.Owner(hub: hub);
        p.OnTechnique = true;   // stored, not sent
        hub.IsConnected = true;
        p.OnTechnique = true;   // no change
        p.OnTechnique = false;
        p.OnTechnique = false;
        // Four assignments give one message. The value stored while offline is not sent later, so
        // the server hears only the change back to False.
        Assert.Equal(new[] { "SetTechniqueState:False" }, hub.Sent.Where(s => s.StartsWith("SetTechnique")));
        Assert.False(p.OnTechnique);
    }

    [Fact]
    public void TurningSendsFlipOnlyWhenTheFacingChanges()
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = w.Owner(hub: hub);
        var move = p.ControllerMovement!;
        move.DoMovement(1, false);
        move.DoMovement(1, true);
        move.DoMovement(-1, true);
        // The fighter starts facing right, so the two moves to the right send nothing and only the
        // turn to the left does.
        Assert.Equal(new[] { "Flip:-1" }, hub.Sent.Where(s => s.StartsWith("Flip")));
        Assert.Single(p.ControllerUpdate!.fixedData, c => c == move); // registered once
        var figure = p.ControllerTransform!.AnimationObject!;
        // The facing shows as a mirrored x scale on the figure.
        Assert.Equal(new Vector2(-1, 1), figure.LocalScale);
    }

    [Fact]
    public void SpawnValuesThatAreShortOrOfTheWrongTypeGiveAWorkingFighter()
    {
        using var w = new FighterWorld(platform: false);
        var lines = new List<string>();
        // The log event is static, so the handler is taken off again in the finally block;
        // otherwise later tests would go on writing to this list.
        Kelvorn.Engine.App.Log.Line += lines.Add;
        PlayerInstance p;
        try
        {
            // Copied into an object array so that single entries can be swapped for values of the
            // wrong type.
            var values = FighterWorld.Values().Cast<object?>().ToArray();
            values[1] = "one";          // character id as text
            values[2] = 3.5f;           // network id as a float
            values[8] = 42;             // transformations as a number
            values[25] = "{\"MaxHealth\":";
            // Keeps indexes 0 to 25, so the list is short and ends with the broken stats text.
            p = FighterSpawner.SpawnOwner(values.Take(26).ToArray(), new Vector2(0, 0.05f), host: w.Host);
            // A proxy gets an even shorter list with a wrong first value; it only has to spawn
            // without throwing.
            FighterSpawner.SpawnProxy(new object?[] { "x", 2 }, new Vector2(3, 0.05f), host: w.Host);
        }
        finally { Kelvorn.Engine.App.Log.Line -= lines.Add; }
        w.Run(10);
        // The wrong indexes are gathered into one log line, while the unreadable stats are
        // reported on their own.
        Assert.Contains(lines, l => l.Contains("wrong type at 1, 2, 8"));
        Assert.Contains(lines, l => l.Contains("initial stats"));
        // With the stats text unreadable, health still starts at 100, and the jump below shows
        // that the controllers are wired.
        Assert.Equal(100, p.Stats!.Get(StatType.Health).Current);
        p._controller!.InputJump();
        Assert.Equal(1, p.ControllerJump!.CurrentJump);
    }

    [Fact]
    public void TheOverheadBarFollowsEnergyAndHealthFromTheSpawn()
    {
        using var w = new FighterWorld(platform: false);
        var bar = new Bar();
        // Built from the template instead of w.Owner, because the bar has to be attached before
        // Configure raises the first energy event.
        var root = w.Host.Instantiate(FighterTemplates.Owner, Vector2.Zero).GetComponent<PlayerInstance>()!;
        root._userBar = bar;
        // Energy starts at 50 of 200, which gives 0.25. Health starts at 0 of 100, so adding 40
        // later gives 0.4.
        root.Configure(new InitialStatsData(100, 200, 100, 100, 0, 50, 0, 100));
        Assert.Equal(new[] { 0.25f }, bar.Mp);     // correct at once, before any change
        Assert.Empty(bar.Health);                  // created at 0: no event
        root.Stats!.Get(StatType.Health).Add(40);
        root.Stats.Get(StatType.Energy).Consume(50);
        Assert.Equal(new[] { 0.25f, 0f }, bar.Mp);
        Assert.Equal(new[] { 0.4f }, bar.Health);
    }

    /// <summary>
    /// Keeps every reported value in order, so the tests can check how many events came as well as
    /// their numbers. Stamina is ignored.
    /// </summary>
    private sealed class Bar : IFighterBar
    {
        public readonly List<float> Mp = new(), Health = new();
        public void OnChangeMP(float normalized) => Mp.Add(normalized);
        public void OnChangeHealth(float normalized) => Health.Add(normalized);
        public void OnChangeST(float amount) { }
    }

    [Fact]
    public void TechniqueCallbacksFireOncePerListingAndLeaveByKind()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var fired = new List<string>();
        var a = new TechniqueInputCallback { inputTypes = { InputType.Jump_In, InputType.Jump_In }, Event = () => fired.Add("a") };
        var b = new TechniqueInputCallback { inputTypes = { InputType.Movement_In }, Event = () => fired.Add("b") };
        // Declared before it is built, because its own Event refers to it in order to remove it.
        TechniqueInputCallback? c = null;
        c = new TechniqueInputCallback { inputTypes = { InputType.Jump_In }, Event = () => { fired.Add("c"); p.InputCallbackData.Remove(c!); } };
        p.RegisterInputEvent(a);
        p.RegisterInputEvent(b);
        p.RegisterInputEvent(c);
        p.TriggerCallback(InputType.Jump_In);
        // The callback registered last runs first, so c comes before a. It removes itself during
        // the pass without making a miss its turn, and a fires once although it lists Jump_In
        // twice.
        Assert.Equal(new[] { "c", "a" }, fired);
        // No callback lists this input, so the count stays at two.
        p.TriggerCallback(InputType.OnPointerUpTechnique);
        Assert.Equal(2, fired.Count);
        // One entry of kind None removes both a and b, which set no kind of their own.
        p.DeRegisterInputEvent(new List<TechniqueInputCallbackSettings> { new() { Type = InputTechniqueCallback.None } });
        Assert.Empty(p.InputCallbackData);
        p.RegisterInput(InputType.OnPointerDownTechnique);
        p.RegisterInput(InputType.OnPointerDownTechnique);
        // Registering the same input twice keeps a single entry.
        Assert.Single(p.inputData);
    }

    [Fact]
    public void CombatLayersAddUpAndRendererSwitchesAreIdempotent()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        p.ConfigureCombat(13);
        p.ConfigureCombat(13);
        p.ConfigureCombat(12);
        // Layer 40 lies outside the 32 bits of the mask and must be ignored. In C# a shift by 40
        // wraps to a shift by 8, so without a range check bit 8 would be set.
        p.ConfigureCombat(40);
        // The proxy layer is in the mask from the start; each configured layer is added by OR, so
        // repeating 13 changes nothing.
        Assert.Equal((1 << FighterLayers.Proxy) | (1 << 12) | (1 << 13), p.CombatLayer);
        p.EnableRenderer(false);
        p.EnableRenderer(false);
        Assert.False(p.AnimationsEnabled);
        // One call turns the renderer back on after two that turned it off, so the calls are not
        // counted.
        p.EnableRenderer(true);
        Assert.True(p.AnimationsEnabled);
    }

    /// <summary>
    /// The apex is y + force² / (2 · |g| · scale). For 10, -9.81, 2 and 1 that is 1 + 100 / 39.24 =
    /// 3.548; for force 8 from height 0 it is 64 / 39.24 = 1.631. A scale of 0 is replaced by the
    /// normal 2, and with g at 0 the height comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(10, -9.81f, 2, 1, 3.548f)]
    [InlineData(8, -9.81f, 2, 0, 1.631f)]
    [InlineData(10, -9.81f, 0, 1, 3.548f)]   // flight settings: reckoned with the normal gravity, not infinite
    [InlineData(10, 0, 0, 1, 1)]             // no gravity at all: the current height
    public void TheJumpApexNeverDividesByZero(float force, float g, float scale, float y, float apex)
    {
        float a = ControllerRigidbody.ApexHeight(force, g, scale, y);
        Assert.True(float.IsFinite(a));
        Assert.Equal(apex, a, 2);
    }

    [Fact]
    public void AZeroLengthFrameDoesNotEndFlight()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        p.Attributes!.JumpSpeed.Clear(); // no jump left: the press flies
        p._controller!.InputJump();
        Assert.True(p.fly);
        // A step of zero length adds no time; flight must outlast it and carry on through the
        // normal frames that follow.
        w.Host.Step(0);
        w.Host.Step(0);
        Assert.True(p.fly);
        w.Run(5);
        Assert.True(p.fly);
    }

    /// <summary>
    /// The limit is strict: exactly 1 energy refuses the flight, 1.01 allows it.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.01f, true)]
    public void FlightNeedsMoreThanOneEnergy(float energy, bool flies)
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        p.Stats!.Set(StatType.Energy, energy);
        // With a jump left the press would jump instead of fly.
        p.Attributes!.JumpSpeed.Clear();
        p._controller!.InputJump();
        Assert.Equal(flies, p.fly);
    }

    [Fact]
    public void FlightIsRefusedWhereTheRoomForbidsItAndEndsOnRelease()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner(rules: new FighterRules { CanFly = false });
        p.Attributes!.JumpSpeed.Clear();
        p._controller!.InputJump();
        Assert.False(p.fly);
        // The rules are read at each press, so a change on the live object counts from the next
        // one.
        p.Rules.CanFly = true;
        p._controller.InputJump();
        Assert.True(p.fly);
        p._controller.OutputJump();
        Assert.False(p.fly);
        // Flight changes the gravity scale and registers for updates; its end must undo both, or
        // the fighter would keep floating or keep being updated.
        Assert.Equal(2f, p.ControllerRigidbody!.RB!.GravityScale);
        Assert.Empty(p.ControllerUpdate!.updateData);
    }

    [Fact]
    public void ASolidCeilingWithinReachBlocksTheJumpAndAOneWayPlatformDoesNot()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        // The box is 0.2 high and centred at 1.9, so its underside is at 1.8.
        var ceiling = w.Box("ceiling", new Vector2(0, 1.9f), new Vector2(3, 0.2f), FighterLayers.Ground, oneWay: false);
        w.Run(1);
        p._controller!.InputJump();
        // A refused press uses up no jump, which is why the next one counts as the first.
        Assert.Equal(0, p.ControllerJump!.CurrentJump);
        // The same box at the same height now lets the jump through, so only its one-way flag can
        // explain the difference.
        ceiling.IsOneWay = true;
        p._controller.InputJump();
        Assert.Equal(1, p.ControllerJump.CurrentJump);
    }

    [Fact]
    public void AProxyTakesItsStateFacingAndAnimationFromTheServer()
    {
        using var w = new FighterWorld(platform: false);
        var proxy = FighterSpawner.SpawnProxy(FighterWorld.Values(), new Vector2(1, 0), host: w.Host);
        w.Run(1);
        // Kinematic, so gravity does not pull the proxy away from the positions it is sent.
        Assert.True(proxy.ControllerRigidbody!.RB!.IsKinematic);
        proxy.ApplyNetworkState(new Vector2(4, 2), new Vector2(0, 0));
        proxy.ApplyNetworkState(new Vector2(float.NaN, 0), Vector2.Zero); // dropped
        w.Run(1);
        // The NaN state came after the good one in the same frame, so this shows that it neither
        // moved the proxy nor cancelled the earlier state.
        Assert.Equal(new Vector2(4, 2), proxy.Transform.Position);
        proxy.OnFlipNetwork(-1);
        Assert.Equal(-1, proxy.ControllerTransform!.Direction);
        proxy.OnSynchronizeAnimation("run");
        Assert.Equal("run", proxy.Animation!.CurrentAnimation);
        Assert.Equal(7, proxy.NetworkID);
    }
}

public class JumpTests
{
    [Fact]
    public void EachJumpTakesItsSpeedAndOddAndEvenJumpsPlayTheirOwnStart()
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        // Each jumpData entry is the speed of one jump, and their number is how many jumps there
        // are: here 8, then 6.
        var p = w.Owner(hub: hub, attributes: "{\"attributeData\":[],\"jumpData\":[8,6],\"canFly\":true}");
        var body = p.ControllerRigidbody!.RB!;
        hub.Sent.Clear();
        p._controller!.InputJump();
        Assert.Equal(8, body.Velocity.Y, 3);
        // The predicted apex is v² / (2 · g · scale) above the start: 64 / 39.24 is about 1.631.
        Assert.Equal(8f * 8 / (2 * 9.81f * 2) + p.Transform.Position.Y, p.JumpApexY, 3);
        w.Run(3);
        p._controller.OutputJump();
        p._controller.InputJump();
        // The second jump replaces the vertical speed instead of adding to what is left of the
        // first.
        Assert.Equal(6, body.Velocity.Y, 3);
        Assert.Equal(new[] { "Jump1", "Jump2" }, hub.Animations);
        Assert.Equal(2, p.ControllerJump!.GetAnimationJumpIndex());

        // Gives one jump back: the counter drops from 2 to 1, below the limit of two.
        p.ControllerJump.InsertAdditionalJump();
        Assert.Equal(1, p.ControllerJump.CurrentJump);
        Assert.True(p.ControllerJump.IsJumpAvailable);
    }

    [Fact]
    public void StoppingInTheAirShowsThePoseOfTheJumpsMade()
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = w.Owner(hub: hub, attributes: "{\"attributeData\":[],\"jumpData\":[8,6]}");
        var cmd = p._controller!;
        cmd.InputJump();
        w.Run(2);
        cmd.OnMovement(1);
        cmd.OnStopMovement(1);
        cmd.OutputJump();
        cmd.InputJump();
        w.Run(2);
        cmd.OnMovement(1);
        cmd.OnStopMovement(1);
        // Moving and stopping after each jump add two poses between them, J1 after the first jump
        // and J2 after the second.
        Assert.Equal(new[] { "Jump1", "J1", "J1", "Jump2", "J2", "J2" }, hub.Animations);
    }
}

public class InteractionTests
{
    /// <summary>
    /// The columns are needs ground, needs reverse, fighter grounded, facing, expected result. A
    /// condition the zone does not ask for must not matter.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 1, true)]
    [InlineData(true, false, false, 1, false)]  // needs the ground, fighter airborne
    [InlineData(true, false, true, 1, true)]
    [InlineData(false, true, true, 1, false)]   // needs a reversed fighter
    [InlineData(false, true, true, -1, true)]
    public void AZoneAsksForTheGroundOrAReversedFighter(bool ground, bool reverse, bool grounded, int facing, bool can)
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var zone = new SceneObject("zone").AddComponent<Kelvorn.Game.World.BaseInteractableHandler>();
        zone.requireGrounded = ground;
        zone.requireReverseScale = reverse;
        // The jump needs some frames before the fighter counts as airborne.
        if (!grounded) { p._controller!.InputJump(); w.Run(5); }
        if (facing == -1) p.ControllerTransform!.Flip(-1);
        Assert.Equal(can, zone.CanInteract(p));
    }

    [Fact]
    public void ABouncePadPushesTheFighterUpAndTheExperienceTextIsFormatted()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        p.PlayerInteractableHandler!.AddVerticalForce(9);
        w.Run(1);
        // One frame of gravity takes about 0.39 off the 9 (9.81 · 2 · 0.02), so the check leaves a
        // margin.
        Assert.True(p.ControllerRigidbody!.GetVelocity().Y > 8);
        Assert.Equal("+25<size=2.25>XP</size>", string.Format(PlayerInstance.ExperienceText, 25));
    }
}

public class BodyTests
{
    [Fact]
    public void TheStreamCarriesEnergyThenHealthFromTheOwnerToItsProxy()
    {
        using var w = new FighterWorld(platform: false);
        var owner = w.Owner();
        var proxy = FighterSpawner.SpawnProxy(FighterWorld.Values(), new Vector2(3, 0), host: w.Host);
        w.Run(1);
        // The two amounts differ on purpose: with energy and health swapped on the way, 70 and 45
        // would trade places.
        owner.Stats!.Get(StatType.Energy).Consume(30);
        owner.Stats.Get(StatType.Health).Consume(55);
        owner.SceneObject.GetComponent<StatSyncStreamer>()!.Write(out float energy, out float health);
        var reader = proxy.SceneObject.GetComponent<StatSyncStreamer>()!;
        reader.Read(energy, health);
        reader.Read(float.NaN, float.PositiveInfinity); // garbled: kept
        Assert.Equal(70, proxy.Stats!.Get(StatType.Energy).Current);
        Assert.Equal(45, proxy.Stats.Get(StatType.Health).Current);
    }

    [Fact]
    public void ANudgeIsRefusedWhenSomethingStandsAboveTheRayOrigin()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        var t = p.ControllerTransform!;
        var start = p.Transform.Position;
        // With nothing above, the nudge applies in full; this is the baseline for the refusal
        // below.
        t.InstantlyMove(new Vector2(0, 0.1f));
        Assert.Equal(start.Y + 0.1f, p.Transform.Position.Y, 4);
        var origin = t.RaycastObject!.Position;
        // Placed from the ray's origin, not from the fighter's feet, because the check looks
        // upward from there.
        w.Box("beam", origin + new Vector2(0, 0.7f), new Vector2(1, 0.1f), FighterLayers.Ground, oneWay: false);
        w.Run(1);
        var before = p.Transform.Position;
        t.InstantlyMove(new Vector2(0, 0.1f));
        Assert.Equal(before, p.Transform.Position);
        // This is position plus offset; the beam that blocks the nudge has no effect on it.
        Assert.Equal(new Vector2(before.X - 0.4f, before.Y + 0.2f), t.GetCorrectPosition(-0.4f, 0.2f));
    }
}

public class JumpEffectTests
{
    [Fact]
    public void OnlyAJumpFromTheGroundRaisesDustAndALandingShowsItsOwn()
    {
        using var w = new FighterWorld(platform: false);
        var others = new Kelvorn.Game.Look.Effects.EffectData { type = Kelvorn.Game.Look.Effects.EffectType.Other };
        // Offsets 0 to 3 make each effect recognisable by its x distance. The 5 s duration keeps
        // the jump dust showing until the landing is checked.
        for (int i = 0; i < 4; i++) others.data.Add(new Kelvorn.Game.Look.Effects.EffectProperty { offset = new Vector2(i, 0), coolDown = 5 });
        var pool = Kelvorn.Game.Look.Effects.EffectPooling.Ensure(new() { others });
        var p = w.Owner();
        w.Run(1);
        float x = p.Transform.Position.X;
        // Each effect sits at the fighter plus its offset: the offset names the effect.
        List<float> Shown() => pool.objectData.Where(e => e.Enable).Select(e => MathF.Round(e.Transform.Position.X - x, 2)).ToList();

        p._controller!.InputJump();
        // Effect 3 is the dust of a jump from the ground, effect 2 that of a landing.
        Assert.Equal(new[] { 3f }, Shown());
        w.Run(3);
        p._controller.OutputJump();
        p._controller.InputJump();
        Assert.Equal(new[] { 3f }, Shown());   // no dust in the air
        // The jump counter returns to 0 on landing, which makes it the sign to wait for.
        w.RunUntil(() => p.ControllerJump!.CurrentJump == 0, 300);
        Assert.Equal(new[] { 3f, 2f }, Shown());
    }
}

public class FloatingTextTests
{
    [Fact]
    public void ExperienceRisesOverTheFighterInSizeThreeAndRecoilNamesItself()
    {
        using var w = new FighterWorld(platform: false);
        var pool = new SceneObject("texts").AddComponent<Kelvorn.Game.Look.Effects.FXPooling>();
        var p = w.Owner();
        var at = p.Transform.Position;
        p.OnGetExperience(25);
        var shown = pool.poolData.Single();
        Assert.Equal("+25<size=2.25>XP</size>", shown.text!.Text);
        Assert.Equal(3, shown.text.FontSize);
        var offset = shown.text.Transform.Position - at;
        // Ranges rather than exact values, since the text only has to appear near this spot above
        // the fighter.
        Assert.InRange(offset.X, -0.4f, 0.4f);
        Assert.InRange(offset.Y, 1.4f, 1.6f);

        p.Renderer!.ExecuteRecoilEffect(1, 2);
        Assert.Contains(pool.poolData, t => t.text!.Text == "Recoil");
    }

    [Fact]
    public void TheRoomsExperienceShowsOverTheOwnerUntilItDies()
    {
        using var w = new FighterWorld(platform: false);
        var pool = new SceneObject("texts").AddComponent<Kelvorn.Game.Look.Effects.FXPooling>();
        var room = new SceneObject("room").AddComponent<Kelvorn.Game.Net.Room>();
        var p = w.Owner();
        // Frames are run before the event is raised, so that the owner is listening to the room by
        // then.
        w.Host.StepFrames(2, 1f / 60f);
        room.OnGetExperienceEvent?.Invoke(40);
        Assert.Equal("+40<size=2.25>XP</size>", pool.poolData.Single(t => t.text!.Text.Contains("XP")).text!.Text);

        p.OnDeath();
        // The room outlives the fighter, so a dead owner must have stopped listening; otherwise
        // its text would still appear.
        room.OnGetExperienceEvent?.Invoke(7);
        Assert.DoesNotContain(pool.poolData, t => t.text!.Text.StartsWith("+7", StringComparison.Ordinal));
    }
}

public class EffectQueueTests
{
    [Fact]
    public void TwoDefeatEmblemsShowOneAfterTheOtherAndBothCallbacksRunOnceAtTheEnd()
    {
        using var w = new FighterWorld(platform: false);
        var effects = new Kelvorn.Game.Look.Effects.EffectDatabase();
        effects.defeatEmblems.Add(new Kelvorn.Game.Look.Effects.EffectProperty { id = 1, coolDown = 0.2f });
        effects.defeatEmblems.Add(new Kelvorn.Game.Look.Effects.EffectProperty { id = 2, coolDown = 0.2f });
        Kelvorn.Game.Look.Effects.EffectPooling.Ensure(new());
        var p = w.Owner();
        var renderer = p.Renderer!;
        renderer.effectDatabase = effects;
        var done = new List<string>();
        // The argument is a position in defeatEmblems, not an id: 0 matches no id here and still
        // shows an emblem.
        renderer.RequestDefeatEmblem(0, () => done.Add("first"));
        renderer.RequestDefeatEmblem(1, () => done.Add("second"));
        var shownFirst = renderer.effectComponent;
        Assert.NotNull(shownFirst);
        w.Run(12); // the first ends after 0.2 s; the second follows
        Assert.NotNull(renderer.effectComponent);
        // At 0.24 s the first emblem is over, yet its callback waits until the whole queue has
        // been shown.
        Assert.Empty(done);
        w.Run(12);
        Assert.Null(renderer.effectComponent);
        Assert.Equal(new[] { "first", "second" }, done);

        // With emblems switched off, a request neither shows anything nor runs its callback.
        renderer.showDefeatEmblem = false;
        renderer.RequestDefeatEmblem(0, () => done.Add("never"));
        w.Run(20);
        Assert.Equal(2, done.Count);
    }
}

public class TimerServiceTests
{
    [Fact]
    public void AGenericTimerRunsOnTheBehaviourThatStartsItAndEndsWithIt()
    {
        using var host = new Kelvorn.Engine.EngineHost();
        var owner = new SceneObject("owner").AddComponent<ControllerObjects>();
        int fired = 0;
        owner.StartRoutine(Kelvorn.Game.Core.StaticComponents.GenericTimer(0.1f, () => fired++));
        // Four frames make 0.08 s, short of the 0.1 s timer; three more make 0.14 s and it fires
        // once.
        host.StepFrames(4, 0.02f);
        Assert.Equal(0, fired);
        host.StepFrames(3, 0.02f);
        Assert.Equal(1, fired);

        owner.StartRoutine(Kelvorn.Game.Core.StaticComponents.GenericTimer(0.1f, () => fired++));
        // The owner goes before the second timer is due. Ten frames make 0.2 s, so a timer that
        // lived on would have raised the count to 2.
        SceneObject.Destroy(owner.SceneObject);
        host.StepFrames(10, 0.02f);
        Assert.Equal(1, fired);
    }
}
