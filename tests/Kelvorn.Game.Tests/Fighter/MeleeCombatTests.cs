using System.Numerics;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The owner's timed combo on a fixed clock: what it plays, what it announces and when it ends.</summary>
public class MeleeCombatTests
{
    /// <summary>Three steps of 0.1 s (five frames each).</summary>
    internal static List<ComboProperty> Combo() => new[] { ("m1", "A1"), ("m2", "A2"), ("m3", "A3") }
        .Select(e => new ComboProperty
        {
            hashCode = e.Item1,
            animationHash = e.Item2,
            clientVariables = new ComboClientVariables { totalTime = 0.1f },
            damageProperty = new DamageProperty { animationHash = "DA1" },
            meleeDistance = 0.5f,
        }).ToList();

    private static (FighterWorld, PlayerInstance, RecordingHub) Fighter(FighterRules? rules = null)
    {
        var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = w.Owner(rules: rules, hub: hub);
        ((ICombatController)p.ControllerCombat!).Configure(Combo());
        hub.Sent.Clear();
        return (w, p, hub);
    }

    private static IEnumerable<string> Announced(RecordingHub hub) => hub.Sent.Where(s => s.StartsWith("NetworkMelee:")).Select(s => s["NetworkMelee:".Length..]);

    [Theory]
    [InlineData(0, true)]  // an open zone, the legacy form
    [InlineData(0, false)] // the other form announces one step per step too
    [InlineData(4, false)] // the hunt kind's server-decided combo
    public void A_press_in_every_step_runs_the_entries_in_turn_wrapping_and_announces_each_once(int settings, bool legacy)
    {
        var (w, p, hub) = Fighter(new FighterRules { GameSettingsId = settings, LegacyCombat = legacy });
        using var _ = w;
        var cmd = p._controller!;
        var played = new List<string>();
        for (int step = 0; step < 5; step++)
        {
            // Two presses in one step queue a single continuation.
            cmd.InputMelee();
            cmd.OutputMelee();
            cmd.InputMelee();
            cmd.OutputMelee();
            played.Add(p.Animation!.CurrentAnimation);
            w.Run(5);
        }
        // The press in the last step queues the step after it too.
        Assert.Equal(new[] { "m1", "m2", "m3", "m1", "m2", "m3" }, Announced(hub));
        Assert.Equal(new[] { "A1", "A2", "A3", "A1", "A2" }, played);
        Assert.Equal(settings == 4, p.ControllerCombat is NetworkControllerCombat);
    }

    [Fact]
    public void A_single_press_plays_one_step_at_combo_speed_then_ends_with_the_idle_animation_and_the_speed_back()
    {
        var (w, p, hub) = Fighter();
        using var _ = w;
        var attributes = p.Attributes!;
        p._controller!.InputMelee();
        Assert.True(p.OnCombat);
        Assert.Equal(attributes.AttributeCombatSpeed, attributes.MovementSpeed);
        w.Run(4);
        Assert.True(p.OnCombat);
        Assert.DoesNotContain("DisableCollider", hub.Sent);
        w.Run(2);
        Assert.False(p.OnCombat);
        Assert.Equal(new[] { "NetworkMelee:m1", "DisableCollider", "SynchronizeAnimation:" + p.Animation!.CurrentAnimation }, hub.Sent);
        Assert.NotEqual("A1", p.Animation.CurrentAnimation);
        Assert.Equal(attributes.AttributeSpeed, attributes.MovementSpeed);

        // A stop mid-step returns to idle at once, without the end-of-combo message.
        hub.Sent.Clear();
        p._controller.InputMelee();
        p.ControllerCombat!.StopCombatImmediatly();
        w.Run(10);
        Assert.False(p.OnCombat);
        Assert.Equal(attributes.AttributeSpeed, attributes.MovementSpeed);
        Assert.Equal(new[] { "NetworkMelee:m1" }, hub.Sent);
    }

    [Fact]
    public void The_melee_key_of_the_authored_bindings_starts_a_strike()
    {
        using var w = new FighterWorld(platform: false);
        var keys = new Kelvorn.Engine.Input.ScriptedInputBackend();
        w.Host.AddSystem(new Kelvorn.Engine.Input.InputSystem(keys));
        var hub = new RecordingHub();
        var p = w.Owner(hub: hub);
        ((ICombatController)p.ControllerCombat!).Configure(Combo());
        var content = Kelvorn.Engine.Assets.ContentLocator.Find(AppContext.BaseDirectory)!;
        var keyboard = new Kelvorn.Engine.Scene.SceneObject("keys").AddComponent<FighterKeyboard>();
        keyboard.Bindings = KeyBindings.Parse(File.ReadAllText(Path.Combine(content, "input", "keys.json")));
        keyboard.Target = p._controller;
        keys.Press(Kelvorn.Engine.Input.Key.J);
        w.Run(1);
        Assert.True(p.OnCombat);
        Assert.Equal("A1", p.Animation!.CurrentAnimation);
        Assert.Contains("NetworkMelee:m1", hub.Sent);
    }

    [Fact]
    public void Offline_the_combo_still_plays_but_announces_nothing()
    {
        var (w, p, hub) = Fighter();
        using var _ = w;
        hub.IsConnected = false;
        p._controller!.InputMelee();
        Assert.Equal("A1", p.Animation!.CurrentAnimation);
        w.Run(10);
        Assert.DoesNotContain(hub.Sent, s => s.StartsWith("NetworkMelee") || s == "DisableCollider");
    }

    [Theory]
    [InlineData(1, 0.8f, true)]   // facing right, an opponent just ahead
    [InlineData(-1, 0.8f, false)] // facing away from it
    [InlineData(-1, -0.8f, true)] // facing left towards one on the left
    [InlineData(1, 3f, false)]    // out of reach
    public void The_reach_test_looks_along_the_facing_for_other_players(int facing, float opponentAt, bool hit)
    {
        var (w, p, _) = Fighter();
        using var __ = w;
        var proxy = FighterSpawner.SpawnProxy(FighterWorld.Values(), new Vector2(opponentAt, 0.05f), host: w.Host);
        w.Run(2);
        p.ControllerTransform!.Flip(facing);
        // The reach box starts at the fighter and travels the step's reach (0.5 after the first step).
        p._controller!.InputMelee();
        Assert.Equal(hit, p.ControllerCombat!.Hit());
        Assert.NotNull(proxy);
    }
}
