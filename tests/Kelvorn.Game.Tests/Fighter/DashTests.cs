/*
 * Drives a fighter's dash inside a FighterWorld that steps fixed frames, and checks its costs,
 * speed, length, cooldown, reversal and gravity. Fighter prepares the owner for most tests: it
 * installs a dash variant and, when asked, lifts the body off the floor first. A dash then starts
 * either straight through ControllerDash.Dash with a direction, or through the input path with a
 * button held. Variant, height and stats have to be set before the dash starts; after it, frames
 * are run wherever the body's movement is read.
 */
using System.Numerics;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The dash on the flat floor, frame by frame on a fixed clock.</summary>
public class DashTests
{
    /// <summary>
    /// Keeps the lobby off, because a lobby zone makes the dash free; the settings id picks the
    /// kind of match.
    /// </summary>
    private static FighterRules Match(int settingsId = 0) => new() { OnLobby = false, GameSettingsId = settingsId };

    /// <summary>An owner with the given variant; lifted into the air (and left a few frames to notice) when asked.</summary>
    internal static PlayerInstance Fighter(FighterWorld w, FighterRules rules, bool airborne = false, DashProperty? variant = null, RecordingHub? hub = null, float height = 6)
    {
        var p = w.Owner(rules: rules, hub: hub);
        p.ControllerDash!.Initialize(variant ?? new DashProperty { id = 1, animationHash = "DA", useReverseDirection = true });
        if (airborne)
        {
            // The body is made non-kinematic so that it can fall. In two frames it drops only
            // about 0.02 units, so it is still near the given height when the test goes on.
            p.ControllerRigidbody!.SetKinematic(false, "test");
            p.ControllerRigidbody.RB!.Position = new Vector2(p.Transform.Position.X, height);
            w.Run(2);
            // Guards the setup: without it an airborne case could pass while really testing a
            // ground dash.
            Assert.False(p.Grounded);
        }
        return p;
    }

    [Theory]
    // airborne, lobby, energy, stamina → dashes, energy after, stamina after
    [InlineData(false, false, 5f, 100f, true, 0f, 100f)]          // energy equal to the cost: all spent
    [InlineData(false, false, 4.99f, 100f, false, 4.99f, 100f)]   // just below: nothing
    [InlineData(true, false, 50f, 30f, false, 50f, 30f)]          // exactly 30 stamina is not enough in the air
    [InlineData(true, false, 50f, 31f, true, 45f, 0.999998f)]     // 31 pays 30.000002
    [InlineData(false, true, 5f, 100f, true, 5f, 100f)]           // a lobby zone makes it free...
    [InlineData(false, true, 4.99f, 100f, false, 4.99f, 100f)]    // ...but still needs the energy
    [InlineData(true, true, 50f, 0f, true, 50f, 0f)]              // and an air dash there needs no stamina
    public void TheDashPaysAndChecksItsCosts(bool airborne, bool lobby, float energy, float stamina, bool dashes, float energyAfter, float staminaAfter)
    {
        using var w = new FighterWorld(platform: false);
        var p = Fighter(w, new FighterRules { OnLobby = lobby }, airborne);
        // The upgrade level sets the stamina price of an air dash: 30.000002 at 0 here, against
        // 15.000001 at 10 in the hunt test.
        p.ControllerStamina!.upgrade = 0;
        // Set after the frames that lift the fighter and read back with no frame in between, so
        // nothing that runs per frame can shift the amounts.
        p.Stats!.Get(StatType.Energy).Set(energy);
        p.Stats.Get(StatType.Stamina).Set(stamina);
        p.ControllerDash!.Dash(1);
        Assert.Equal(dashes, p.onDash);
        Assert.Equal(energyAfter, p.Stats.Get(StatType.Energy).Current, 4);
        Assert.Equal(staminaAfter, p.Stats.Get(StatType.Stamina).Current, 4);
    }

    [Fact]
    public void AGroundDashRunsOneSecondAtDashSpeedThenTheInputStaysClosedForTheCooldown()
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = Fighter(w, Match(), hub: hub);
        var body = p.ControllerRigidbody!.RB!;
        // InputAuxiliar takes no direction, so the button has to be held before it is called.
        // Holding it on also makes the fighter walk once the dash is over.
        p.RightButtonPressed = true;
        p._controller!.InputAuxiliar();
        Assert.True(p.onDash);
        Assert.True(p.BlockAdditionalInput);
        Assert.Contains("SynchronizeAnimation:DA", hub.Sent);
        Assert.Contains("EnableDashAura:True", hub.Sent);
        w.Run(10);
        Assert.Equal(p.Attributes!.AttributeSpeed * ControllerAttributes.DashFactor, body.Velocity.X, 3);

        // One second of 0.02 s frames: 10 already run, about 40 to go.
        int more = w.RunUntil(() => !p.onDash, 60);
        // The range leaves room for rounding in the summed frame times around the expected 40.
        Assert.InRange(more, 38, 41);
        // The dash factor must be gone again, or the walk that follows would run at dash speed.
        Assert.Equal(p.Attributes.AttributeSpeed, p.Attributes.MovementSpeed, 4);
        Assert.Equal(1, hub.Count("EnableDashAura:False"));
        // Still held right: it walks on; the dash input is shut until the cooldown ends.
        Assert.Equal(1, p.ControllerMovement!.Direction);
        Assert.True(p.BlockAdditionalInput);
        p._controller.InputAuxiliar();
        Assert.False(p.onDash);
        w.RunUntil(() => !p.BlockAdditionalInput, 60);
        // When the input opens, the finished cooldown must also have left the updater's list.
        Assert.DoesNotContain(p.ControllerDash!.cooldown, p.ControllerUpdate!.cooldownList);
        p._controller.InputAuxiliar();
        Assert.True(p.onDash);
    }

    /// <summary>
    /// Each entry in steps is the expected result of one opposite press. A reversing dash takes two
    /// presses to end, the first one turning it; any other ends at the first.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "reverse", "end" })]
    [InlineData(false, new[] { "end" })]
    public void AnOppositePressTurnsAReversingDashOnceAndEndsAnyOther(bool reversing, string[] steps)
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = Fighter(w, Match(), variant: new DashProperty { id = 1, useReverseDirection = reversing }, hub: hub);
        p.ControllerDash!.Dash(1);
        foreach (var step in steps)
        {
            p._controller!.InputMovement(-1);
            if (step == "reverse")
            {
                Assert.True(p.onDashReverse);
                Assert.Equal(-1, p.ControllerDash.moveDirection);
                // The turned dash plays its own clip, the dash animation's name with 1 added.
                Assert.Equal("DA1", hub.Animations.Last());
                Assert.Contains("EnableDashAura:False", hub.Sent);
                // The turn is a change of state at first; a few frames carry it into the body's
                // velocity.
                w.Run(3);
                Assert.True(p.ControllerRigidbody!.RB!.Velocity.X < 0);
            }
            else Assert.False(p.onDash);
        }
    }

    [Fact]
    public void AnAirDashGivesBackAJumpAndFliesWithoutGravityUntilItLands()
    {
        using var w = new FighterWorld(platform: false);
        var p = Fighter(w, Match(), airborne: true);
        var jump = p.ControllerJump!;
        // Uses up all the jumps, so the one available after the dash can only have come from the
        // dash.
        jump.currentJump = p.Attributes!.JumpSpeed.Count;
        p.ControllerDash!.Dash(-1);
        Assert.True(jump.IsJumpAvailable);
        var body = p.ControllerRigidbody!.RB!;
        Assert.Equal(0f, body.GravityScale);
        w.Run(5);
        Assert.True(body.Velocity.X < 0);
        // The landing is reported by hand, since without gravity nothing would bring the fighter
        // down.
        p.ControllerDash.OnChangeDash(true);
        Assert.Equal(ControllerRigidbody.NormalGravityScale, body.GravityScale);
    }

    [Theory]
    [InlineData(false, 0f)]                                          // an air dash: no gravity
    [InlineData(true, ControllerRigidbody.NormalGravityScale)]       // a grounded variant stays a ground dash
    public void AGroundDashRunningOffALedgeBecomesAnAirDashUnlessItsVariantStaysGrounded(bool groundedVariant, float gravity)
    {
        using var w = new FighterWorld();
        var p = w.Owner(rules: Match());
        p.ControllerDash!.Initialize(new DashProperty { id = 1, grounded = groundedVariant });
        p.ControllerRigidbody!.SetKinematic(false, "test");
        // Starts 0.6 inside the right edge and just above the platform, so that the fighter
        // settles on it before dashing off.
        p.ControllerRigidbody.RB!.Position = new Vector2(FighterWorld.PlatformRight - 0.6f, FighterWorld.PlatformTop + 0.02f);
        w.RunUntil(() => p.Grounded && p.ControllerJump!.CurrentJump == 0, 60);
        w.Run(5);
        p.ControllerDash.Dash(1);
        // The limit of 40 frames is 0.8 s, less than the one second a dash lasts, so the fighter
        // must pass the edge while still dashing.
        w.RunUntil(() => p.Transform.Position.X > FighterWorld.PlatformRight + 0.8f, 40);
        Assert.True(p.onDash);
        Assert.False(p.Grounded);
        Assert.Equal(gravity, p.ControllerRigidbody.RB.GravityScale);
    }

    [Fact]
    public void TheHuntKindsAirDashPaysItsStaminaToo()
    {
        using var w = new FighterWorld(platform: false);
        var p = Fighter(w, Match(FighterRules.HuntSettingsId), airborne: true);
        p.ControllerStamina!.upgrade = 10;
        p.ControllerDash!.Dash(1);
        Assert.True(p.onDash);
        // Stamina starts at 100, and upgrade 10 halves the price of 30.000002.
        Assert.Equal(100 - 15.000001f, p.Stats!.Get(StatType.Stamina).Current, 4);
    }
}
