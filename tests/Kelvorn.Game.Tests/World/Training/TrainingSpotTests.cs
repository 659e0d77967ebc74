/*
 * Triggers a lobby spot in a built gameplay scene and checks that the training motor opens the
 * matching game, with the tap button for one hash and the essence circle for the other.
 */
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Fighter;
using Kelvorn.Game.World;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Tests.World.Training;

/// <summary>The lobby's training spots open their games in the gameplay scene.</summary>
public sealed class TrainingSpotTests
{
    [Theory]
    [InlineData(InteractableManager.Training, true)]
    [InlineData(InteractableManager.TrainingChakra, false)]
    public void ASpotOpensItsTrainingAtLevelOneWithoutARecord(string hash, bool tapGame)
    {
        var world = new FighterWorld(platform: false);
        using (world)
        {
            world.Host.MakeCurrent();
            var scene = GameplayScene.Build();
            var map = new Kelvorn.Engine.Scene.SceneObject("map");
            var spot = WorldContent.Spot(map, "spot", System.Numerics.Vector2.Zero, TrainingArt.PunchingPost(), hash, new System.Numerics.Vector2(1, 2));
            scene.InteractableManager!.OnTrigger(spot);
            // 0.4 s gives the panel time to open before its state is read.
            world.Host.StepFrames(20, 0.02f);
            var motor = TrainingMotor.Of(world.Host)!;
            Assert.True(motor.Initialized);
            // With no record the level is 1, and level 1 has a target of 12, as the table in
            // TrainingMotorTests also shows.
            Assert.Equal(12, motor.Target);
            Assert.Contains("(Level 1)", motor.UI!.tittle_text!.Text);
            // Just one of the two game parts may be active, so the second check expects the
            // opposite of the first.
            Assert.Equal(tapGame, motor.UI.button_image!.SceneObject.ActiveSelf);
            Assert.Equal(!tapGame, motor.UI.trainingCircle!.SceneObject.ActiveSelf);
        }
    }
}
