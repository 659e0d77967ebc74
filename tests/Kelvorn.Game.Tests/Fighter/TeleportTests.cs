using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>Teleport targets on fixed geometry, its costs and timers, and the layer it leaves.</summary>
public class TeleportTests
{
    /// <summary>
    /// Scenery on the flat floor (top at y 0, to x 20) in front of a fighter at x 0 facing right; its
    /// rays start at (0.1, 0.5).
    /// </summary>
    public enum Scene { Open, OpenHoldingUp, DeathZoneBelow, LowWallThenTallWall, TallWall, NoFloorAhead }

    [Theory]
    [InlineData(Scene.Open, 0f, 2.1f, 0f)]                    // two units on, down onto the floor
    [InlineData(Scene.OpenHoldingUp, 0f, 2.1f, 0.5f)]         // up held: stays at its height
    [InlineData(Scene.DeathZoneBelow, 0f, 2.1f, 0.5f)]        // never drops into a death zone
    [InlineData(Scene.LowWallThenTallWall, 0f, 1.4f, 0.85f)]  // over the low wall, 0.25 short of the next
    [InlineData(Scene.TallWall, 0f, 0.89f, 0.05f)]            // no room above: on the floor 0.21 before it
    [InlineData(Scene.NoFloorAhead, 19f, 19f, 0f)]            // nothing below the target: it stays where it is
    public void TheTargetNeverLandsInsideAWall(Scene scene, float x, float expectedX, float expectedY)
    {
        using var w = new FighterWorld(platform: false);
        ScriptedInputBackend? keys = null;
        if (scene == Scene.OpenHoldingUp)
        {
            keys = new ScriptedInputBackend();
            w.Host.AddSystem(new InputSystem(keys));
        }
        var p = w.Owner(x: x);
        if (keys != null)
        {
            var keyboard = new SceneObject("keys").AddComponent<FighterKeyboard>();
            keyboard.Bindings = KeyBindings.Parse("{\"bindings\":[{\"action\":\"Up\",\"keys\":[\"W\"]}]}");
            keys.Press(Key.W);
            w.Run(1);
            Assert.Equal(1, keyboard.Vertical);
        }
        switch (scene)
        {
            case Scene.DeathZoneBelow:
                w.Box("death", new Vector2(2.25f, 0.05f), new Vector2(1.5f, 0.1f), FighterLayers.DeathZone, oneWay: false);
                break;
            case Scene.LowWallThenTallWall:
                w.Box("low", new Vector2(1.35f, 0.4f), new Vector2(0.5f, 0.8f), FighterLayers.Ground, oneWay: false);
                w.Box("tall", new Vector2(2.15f, 1.25f), new Vector2(1f, 2.5f), FighterLayers.Ground, oneWay: false);
                break;
            case Scene.TallWall:
                w.Box("tall", new Vector2(1.35f, 1.5f), new Vector2(0.5f, 3f), FighterLayers.Ground, oneWay: false);
                break;
        }
        w.Run(1);
        var start = p.Transform.Position;
        var target = ((ControllerTeleport)p.ControllerTeleport!).CalculateTeleportPosition(1);
        Assert.Equal(expectedX, target.X, 2);
        Assert.Equal(scene == Scene.NoFloorAhead ? start.Y : expectedY, target.Y, 2);
    }

    [Theory]
    // lobby, energy, stamina → usable
    [InlineData(false, 1f, 30f, false)]          // exactly 30 is not enough
    [InlineData(false, 0.19f, 100f, false)]      // too little energy
    [InlineData(false, 0.2f, 30.5f, true)]
    [InlineData(true, 1f, 30f, false)]           // a lobby zone does not pay, but still checks
    [InlineData(true, 1f, 31f, true)]
    public void TheTeleportNeedsALittleEnergyAndMoreThanThirtyStamina(bool lobby, float energy, float stamina, bool usable)
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner(rules: new FighterRules { OnLobby = lobby });
        p.Stats!.Get(StatType.Energy).Set(energy);
        p.Stats.Get(StatType.Stamina).Set(stamina);
        Assert.Equal(usable, p.ControllerTeleport!.CanUseTeleport());
    }

    [Theory]
    [InlineData(false, 100 - 30.000002f)]
    [InlineData(true, 100f)]
    public void ATeleportVanishesMovesAndComesBackOnItsOwnLayerWithItsInputOpenAgain(bool lobby, float staminaAfter)
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = w.Owner(rules: new FighterRules { OnLobby = lobby }, hub: hub);
        p.ControllerStamina!.upgrade = 0;
        var teleport = (ControllerTeleport)p.ControllerTeleport!;
        teleport.Configure(new TeleportProperty { id = 1, introAnimationHash = "TP1", exitAnimationHash = "TP2" });
        float energy = p.Stats!.Get(StatType.Energy).Current;
        p._controller!.InputTeleport();
        Assert.True(p.onTeleport);
        Assert.Equal(FighterLayers.Teleporting, p.SceneObject.Layer);
        Assert.True(p.BlockAdditionalInput);
        Assert.Equal(staminaAfter, p.Stats.Get(StatType.Stamina).Current, 4);
        Assert.Equal(energy, p.Stats.Get(StatType.Energy).Current);
        Assert.Equal("TP1", hub.Animations.Last());

        int vanish = w.RunUntil(() => hub.Sent.Any(s => s.StartsWith("TeleportToPosition:")), 30);
        Assert.InRange(vanish, 7, 9); // 0.16 s of 0.02 s frames
        Assert.Equal("TeleportToPosition:2.1,0", hub.Sent.First(s => s.StartsWith("TeleportToPosition:")));
        Assert.Equal(2.1f, p.Transform.Position.X, 2);
        Assert.True(p.onTeleport, "the exit animation plays first");
        w.RunUntil(() => !p.onTeleport, 10);
        Assert.Equal(FighterLayers.Owner, p.SceneObject.Layer);
        Assert.False(p.BlockAdditionalInput);
        Assert.Contains(teleport.teleportCooldown, p.ControllerUpdate!.cooldownList);
        w.RunUntil(() => !p.ControllerUpdate.cooldownList.Contains(teleport.teleportCooldown), 60);
    }

    [Fact]
    public void ATeleportHighInTheAirHangsUntilItEndsThenFalls()
    {
        using var w = new FighterWorld(platform: false);
        // 25 units up the floor is out of the downward probe's reach: the fighter stays where it is.
        var p = DashTests.Fighter(w, new FighterRules(), airborne: true, height: 25);
        var body = p.ControllerRigidbody!.RB!;
        p.ControllerTeleport!.InputTeleport(1);
        Assert.True(body.IsKinematic);
        float y = p.Transform.Position.Y;
        w.Run(5);
        Assert.Equal(y, p.Transform.Position.Y, 3);
        w.RunUntil(() => !p.onTeleport, 30);
        Assert.False(body.IsKinematic);
        w.Run(5);
        Assert.True(p.Transform.Position.Y < y);
    }

    [Fact]
    public void AFighterThatDiesMidTeleportKeepsTheDeadLayer()
    {
        using var w = new FighterWorld(platform: false);
        var p = w.Owner();
        p.ControllerTeleport!.InputTeleport(1);
        p.OnDeath();
        int dead = p.SceneObject.Layer;
        Assert.NotEqual(FighterLayers.Teleporting, dead);
        w.RunUntil(() => !p.onTeleport, 30);
        Assert.Equal(dead, p.SceneObject.Layer);
    }
}
