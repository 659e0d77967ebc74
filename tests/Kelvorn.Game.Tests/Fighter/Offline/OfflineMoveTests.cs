using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Fighter.Offline;

/// <summary>The teleport's landing spots, the combo's steps, the charge and the presses the tutorial fighter does not have.</summary>
public sealed class OfflineMoveTests
{
    /// <summary>A wall three units high from x 8 to x 8.5, beyond the training ground's 0.6 step (x 5 to 6.5).</summary>
    private static void HighWall(Kelvorn.Engine.EngineHost host)
    {
        var o = new SceneObject("Wall") { Layer = FighterLayers.Ground };
        o.Transform.Position = new Vector2(8.25f, 1.5f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 3);
    }

    [Theory]
    // Open floor: two ahead, on the floor.
    [InlineData(0f, 1, 2f, 0f)]
    // The low step a little ahead: onto its top, 0.05 above it.
    [InlineData(4f, 1, 5.414f, 0.65f)]
    // The step further off: the floor short of it, pushed back from its face.
    [InlineData(3.5f, 1, 4.75f, 0.05f)]
    // A wall higher than the reach: stopped in front of it, 0.05 above the floor.
    [InlineData(7f, 1, 7.79f, 0.05f)]
    // Facing left towards the step's far side.
    [InlineData(7.5f, -1, 6.086f, 0.65f)]
    public void TheTeleportLandsWhereTheGroundAheadAllows(float x, int facing, float targetX, float targetY)
    {
        using var w = new OfflineWorld(HighWall);
        var f = w.Fighter;
        f.Transform.Position = new Vector2(x, 0.05f);
        f.simpleControllerTransform!.Flip(facing);
        w.Run(10);
        f.currentEnergy = 10;
        w.Input.InputTeleport();
        Assert.True(f.OnTeleport);
        w.RunUntil(() => !f.OnTeleport, 20);
        Assert.Equal(targetX, w.X, 2);
        Assert.Equal(targetY, w.Y, 2);
        Assert.Equal(FighterLayers.Owner, f.SceneObject.Layer);
    }

    [Fact]
    public void PressesWithinAStepQueueOneBlowEachAndTheListWrapsAround()
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        var combat = f.controllerCombat!;
        combat.MeleeData.RemoveAt(2);
        f.Transform.Position = new Vector2(2, 0.05f);
        w.Run(5);
        var bot = w.Host.Scenes.FindFirstActive<Kelvorn.Game.World.WalkerController>()!;
        var input = w.Input;
        input.InputMelee();
        var steps = new List<string> { w.Animation };
        for (int i = 0; i < 3; i++)
        {
            input.InputMelee();
            input.InputMelee(); // a second press within the step queues nothing more
            int index = combat.combatIndex;
            w.RunUntil(() => combat.combatIndex != index, 20);
            steps.Add(w.Animation);
        }
        w.RunUntil(() => !f.OnCombat, 40);
        Assert.Equal(new[] { "C1", "C2", "C1", "C2" }, steps);
        // Four presses, four blows (the first at once, each queued one when the step before it ends).
        Assert.Equal(0.6f, bot.damageHandler!.life, 3);
        Assert.Equal(1, combat.combatIndex);
    }

    [Fact]
    public void AMissIsNoBlowAndTheComboEndsInThePoseOfTheGround()
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        var bot = w.Host.Scenes.FindFirstActive<Kelvorn.Game.World.WalkerController>()!;
        float x = w.X;
        w.Input.InputMelee();
        Assert.Empty(f.controllerCombat!.hitInfos);
        Assert.Equal(x, w.X, 4);
        Assert.Equal(2, f.controllerAttributes!.MovementSpeed);
        w.RunUntil(() => !f.OnCombat, 40);
        Assert.Equal(1, bot.damageHandler!.life);
        Assert.Equal("I", w.Animation);
        Assert.Equal(4, f.controllerAttributes.MovementSpeed);
    }

    [Fact]
    public void TheChargeFillsSoulPointsTwiceAsFastAndCannotRestartWithinATenth()
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        var charge = f.controllerCharge!;
        var stamina = f.controllerStamina!;
        charge.CanChargeST = true;
        var input = w.Input;
        input.InputCharge();
        w.Run(50);
        Assert.Equal(2, f.ChargeSP, 1);
        Assert.Equal(2, f.ChargeEnergy, 1);
        input.OutputCharge();
        Assert.False(f.Charging);
        // Released, the charge's stamina rate stays; a new charge does not add it twice.
        Assert.Single(stamina.additionalFrequencys);
        input.InputCharge();
        input.OutputCharge();
        Assert.Single(stamina.additionalFrequencys);
        // Within 0.1 s of that start, a press starts nothing.
        input.InputCharge();
        Assert.False(f.Charging);
        w.Run(6);
        input.OutputCharge();
        input.InputCharge();
        Assert.True(f.Charging);
        // Stopped by another action, the rate goes.
        charge.ExternalStopCharge();
        Assert.Empty(stamina.additionalFrequencys);
    }

    [Fact]
    public void TheTutorialFighterHasNoTransformationTechniqueSlotsZOrLootAndSaysSo()
    {
        using var w = new OfflineWorld();
        using var log = new LogCapture();
        var input = w.Input;
        input.InputTransformation();
        input.OutputTransformation();
        input.InputTechnique(1);
        input.OutputTechnique(1);
        input.OutputTechnique();
        input.InputZ();
        input.OutputZ();
        input.CatchLoot();
        w.Run(2);
        Assert.Equal(8, log.Lines.Count(l => l.Contains("The tutorial fighter has no", StringComparison.Ordinal)));
        Assert.True(w.Fighter.Grounded);
        Assert.False(w.Fighter.OnTechnique);
    }

    [Theory]
    [InlineData(45f, 20f)]
    [InlineData(-45f, -20f)]
    [InlineData(5f, 0f)]
    [InlineData(178f, 0f)]
    [InlineData(17f, 17f)]
    [InlineData(90f, 90f)]
    public void TheTechniqueAimsTwentyDegreesUpOrDownOrLevel(float stick, float aim) =>
        Assert.Equal(aim, SimpleControllerTechnique.AimAngle(stick));

    [Fact]
    public void TheTechniqueSendsItsProjectileAfterTheWindUp()
    {
        using var w = new OfflineWorld();
        var f = w.Fighter;
        var technique = f.GetComponent<SimpleControllerTechnique>()!;
        technique.projectile = new Template("Shot", () =>
        {
            var o = new SceneObject("Shot");
            o.AddComponent<SimpleTechniqueMovement>();
            o.AddComponent<SimpleTechniqueController>();
            return o;
        });
        f.simpleControllerTransform!.Flip(-1);
        technique.ExecuteTechnique();
        Assert.True(f.OnTechnique);
        Assert.Null(w.Host.Scenes.FindFirstActive<SimpleTechniqueController>());
        w.RunUntil(() => !f.OnTechnique, 30);
        var shot = w.Host.Scenes.FindFirstActive<SimpleTechniqueController>()!;
        float x = shot.Transform.Position.X;
        Assert.Equal(-0.4f, x, 2);
        w.Run(50);
        Assert.Equal(x - 2, shot.Transform.Position.X, 2);
        // The renderers hang from the figure again.
        Assert.Same(f.simpleControllerTransform.AnimationObject, f.simpleControllerTransform.RendererObject!.Parent);
    }
}
