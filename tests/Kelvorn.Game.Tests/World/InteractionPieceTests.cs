/*
 * Tests two pieces a player interacts with: the mission counter, which shows its progress in the
 * gameplay UI, and a balloon that answers a tap. The counter tests get a host, handler and UI from
 * Gameplay(), while the balloon test builds its own camera and feeds a scripted pointer through
 * the input system.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.World;

public sealed class InteractionPieceTests
{
    /// <summary>
    /// The UI is registered in GameplayComponents before the mission handler is made. The caller
    /// owns the returned host and has to dispose it.
    /// </summary>
    private static (EngineHost Host, MissionHandler Missions, GameplayUI Ui) Gameplay()
    {
        var host = new EngineHost();
        var registry = new SceneObject("Gameplay", new Kelvorn.Engine.UI.RectTransform()).AddComponent<GameplayComponents>();
        registry.gameplayUI = registry.SceneObject.AddComponent<GameplayUI>();
        var missions = new SceneObject("Missions").AddComponent<MissionHandler>();
        return (host, missions, registry.gameplayUI);
    }

    /// <summary>
    /// Each event adds its value while the count is below the target: with target 3, the events 2,
    /// 2, 5 go 2, then 4, and the 5 is ignored. With target 0 the count is already there, so it
    /// stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 1 }, "objective - 2/3")]
    [InlineData(3, new[] { 2, 2, 5 }, "objective - 4/3")] // the event that crosses the target counts, later ones do not
    [InlineData(0, new[] { 1, 1 }, "objective - 0/0")]
    [InlineData(2, new int[0], "objective - 0/2")]
    public void TheMissionCounterCountsUpToItsTarget(int target, int[] events, string text)
    {
        var (host, missions, ui) = Gameplay();
        using (host)
        {
            Assert.False(missions.OnMission);
            missions.Initialize(target);
            Assert.True(missions.OnMission);
            foreach (var e in events) missions.OnTriggerEvent(e);
            Assert.Equal(text, ui.MissionText!.Text);
            Assert.True(ui.MissionText.SceneObject.ActiveSelf);

            // Dispose clears the numbers and hides the text, yet the handler stays the registered
            // instance.
            missions.Dispose();
            Assert.False(missions.OnMission);
            Assert.Equal((0, 0), (missions.target, missions.currentInteraction));
            Assert.Equal("", ui.MissionText.Text);
            Assert.False(ui.MissionText.SceneObject.ActiveSelf);
            Assert.Same(missions, MissionHandler.instance);
        }
    }

    /// <summary>
    /// The balloon sits at the world's origin, which the camera shows at (640, 360). Each failing
    /// row changes one condition from the first, so a wrong click points to its cause.
    /// </summary>
    [Theory]
    [InlineData(640, 360, true, true, 1)]   // on the balloon
    [InlineData(100, 100, true, true, 0)]   // beside it
    [InlineData(640, 360, false, true, 0)]  // the balloon is hidden
    [InlineData(640, 360, true, false, 0)]  // its collider is not on the layers it listens to
    public void ABalloonAnswersATapOnItsCollider(float x, float y, bool shown, bool onMask, int clicks)
    {
        using var host = new EngineHost();
        var input = new ScriptedInputBackend();
        host.AddSystem(new InputSystem(input));
        new SceneObject("Camera").AddComponent<Camera>().OrthographicSize = 5;
        var balloon = new SceneObject("Balloon");
        balloon.Transform.Position = Vector2.Zero;
        balloon.AddComponent(new CircleCollider2D { Radius = 0.5f, IsTrigger = true });
        balloon.Layer = 3;
        var clickable = balloon.AddComponent<SimpleClickableObject>();
        // The mask holds one bit per layer. The balloon is on layer 3, so 1 << 3 = 8 includes it,
        // while 1 << 4 = 16 shares no bit with it.
        clickable.whatsCollider = onMask ? 1 << 3 : 1 << 4;
        int count = 0;
        clickable.OnClickEvent = () => count++;
        host.StepFrames(2);
        // Hidden only after two frames, so this row covers an object that was already running when
        // it was turned off.
        if (!shown) clickable.Enable(false);
        host.StepFrames(1);

        // The tap is a press held for one frame, then a release with two more frames. The exact
        // count also catches a click that fires again while held or on release.
        input.PointerDown(new Vector2(x, y));
        host.Step(1f / 60);
        input.ReleaseAll();
        host.StepFrames(2);
        Assert.Equal(clicks, count);
    }
}
