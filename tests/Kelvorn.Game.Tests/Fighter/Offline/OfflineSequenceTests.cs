using Kelvorn.Engine.Input;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.Fighter.Offline;

/// <summary>One run through the tutorial on the keyboard, frame by frame, with no server anywhere.</summary>
public sealed class OfflineSequenceTests
{
    private const float Tolerance = 1e-3f;

    [Fact]
    public void TheKeysWalkJumpFlyDashTeleportGuardAndLandAThreeHitCombo()
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        var keys = w.Keys;
        var bot = w.Host.Scenes.FindFirstActive<WalkerController>()!;
        Assert.True(f.Grounded);
        Assert.Equal(0, f.ChargeEnergy);

        // Charge: energy fills at 2 a second while O is held; the fighter stays put in the charge pose.
        keys.Press(Key.O);
        float energy = 0;
        w.Run(150, i =>
        {
            Assert.True(f.Charging);
            Assert.Equal("E2", w.Animation);
            Assert.Equal(0, w.X, 3);
            // The tick joins the dispatcher the frame the key goes down and fills from the next.
            if (i > 0) Assert.True(f.ChargeEnergy > energy, $"energy did not rise at frame {i}");
            energy = f.ChargeEnergy;
        });
        keys.Release(Key.O);
        w.Run(1);
        Assert.False(f.Charging);
        Assert.Equal(6, f.ChargeEnergy, 1);
        Assert.Equal("I", w.Animation);

        // Walk left for a second: 4 units a second, facing left, in the run pose.
        keys.Press(Key.A);
        w.Run(50, i =>
        {
            if (i == 0) return;
            Assert.Equal(-4, w.Velocity.X, 3);
            Assert.Equal(-1, f.simpleControllerTransform!.Direction);
            Assert.Equal("R", w.Animation);
        });
        keys.Release(Key.A);
        w.Run(1);
        Assert.Equal(0, w.Velocity.X, 3);
        float start = w.X;
        Assert.InRange(start, -4.2f, -3.8f);

        // Double jump, then hold the jump to fly.
        keys.Tap(Key.Space);
        w.Run(1);
        Assert.Equal(1, f.controllerJump!.currentJump);
        Assert.Equal("J1", w.Animation);
        w.Run(12, _ => Assert.False(f.Grounded));
        keys.Tap(Key.Space);
        w.Run(1);
        Assert.Equal(2, f.controllerJump.currentJump);
        Assert.Equal("J2", w.Animation);
        w.Run(10);
        float before = f.ChargeEnergy;
        keys.Press(Key.Space);
        w.Run(1);
        Assert.True(f.Fly);
        float height = w.Y;
        w.Run(25, i =>
        {
            Assert.True(f.Fly);
            Assert.True(w.Y > height, "flight rises");
            height = w.Y;
        });
        // One energy a second, from the frame after the press.
        Assert.Equal(before - 25 * OfflineWorld.Frame, f.ChargeEnergy, 3);
        keys.Release(Key.Space);
        w.Run(1);
        Assert.False(f.Fly);
        w.RunUntil(() => f.Grounded);
        Assert.Equal(0, f.controllerJump.currentJump);
        Assert.Equal(start, w.X, 2);
        w.Run(2);
        Assert.Equal("I", w.Animation);

        // Dash right while D is held: three units a second for a second, one energy, no stamina on the ground.
        keys.Press(Key.D);
        w.Run(2);
        energy = f.ChargeEnergy;
        keys.Tap(Key.L);
        w.Run(1);
        Assert.True(f.OnDash);
        Assert.True(f.BlockAdditionalInput);
        Assert.Equal(energy - 1, f.ChargeEnergy, 3);
        Assert.Equal(1, w.Stamina);
        int dashFrames = 0;
        w.Run(60, i =>
        {
            if (!f.OnDash) return;
            dashFrames++;
            Assert.Equal(3, w.Velocity.X, 3);
        });
        Assert.False(f.OnDash);
        Assert.InRange(dashFrames, 48, 50);
        // The held key walks on after the dash.
        Assert.Equal(4, w.Velocity.X, 3);
        keys.Release(Key.D);
        w.Run(1);

        // Teleport: 0.16 s on the teleport layer, then two units ahead on the floor and back on the fighter's own layer.
        float from = w.X;
        energy = f.ChargeEnergy;
        keys.Tap(Key.T);
        w.Run(1);
        Assert.True(f.OnTeleport);
        Assert.Equal(energy - 2, f.ChargeEnergy, 3);
        // 0.3 halved by the upgrade; the recovery may already have run once this frame.
        Assert.InRange(w.Stamina, 0.85f, 0.855f + Tolerance);
        w.Run(7, _ =>
        {
            Assert.Equal(FighterLayers.Teleporting, f.SceneObject.Layer);
            Assert.Equal(from, w.X, 3);
        });
        w.RunUntil(() => !f.OnTeleport, 3);
        Assert.Equal(from + 2, w.X, 2);
        Assert.Equal(0, w.Y, 2);
        Assert.Equal(FighterLayers.Owner, f.SceneObject.Layer);
        w.Run(20);
        Assert.True(f.Grounded);

        // Guard: S raises it; a direction press while it is up does not walk.
        keys.Press(Key.S);
        w.Run(1);
        Assert.True(f.Defending);
        Assert.Equal("B2", w.Animation);
        float guardX = w.X;
        keys.Press(Key.D);
        w.Run(10, _ => Assert.Equal(guardX, w.X, 3));
        keys.Release(Key.S);
        w.Run(1);
        Assert.False(f.Defending);
        // Lowered with D still held, the fighter walks on; walk up to the bot.
        w.RunUntil(() => w.X >= 1.95f, 50);
        keys.Release(Key.D);
        w.Run(1);

        // Three presses, three blows: each takes 0.1 of the bot's life and nudges both 0.05 to the right.
        float x0 = w.X, bot0 = bot.Transform.Position.X;
        keys.Tap(Key.P);
        w.Run(1);
        Assert.True(f.OnCombat);
        Assert.Equal("C1", w.Animation);
        Assert.Equal(0.9f, bot.damageHandler!.life, 3);
        w.Run(5);
        keys.Tap(Key.P);
        w.Run(1);
        Assert.Equal(0.9f, bot.damageHandler.life, 3);
        w.RunUntil(() => w.Animation == "C2", 20);
        Assert.Equal(0.8f, bot.damageHandler.life, 3);
        keys.Tap(Key.P);
        w.Run(1);
        w.RunUntil(() => w.Animation == "C3", 20);
        Assert.Equal(0.7f, bot.damageHandler.life, 3);
        Assert.Equal(x0 + 0.15f, w.X, 3);
        Assert.Equal(bot0 + 0.15f, bot.Transform.Position.X, 3);
        w.RunUntil(() => !f.OnCombat, 20);
        w.Run(1);
        Assert.Equal("I", w.Animation);
        Assert.Equal(4, f.controllerAttributes!.MovementSpeed);
    }
}
