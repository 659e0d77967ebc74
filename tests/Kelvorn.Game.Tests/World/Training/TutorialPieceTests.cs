/*
 * Covers two small parts of the tutorial on a bare host: whether a HUD button reacts, and when the
 * guide's teleport takes place. Both are driven by direct calls, pointer events for the button and
 * alerts for the guide, with no input system involved.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Animation;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Tests.World.Training;

/// <summary>The tutorial HUD's buttons and the guide's alert-driven teleport.</summary>
public sealed class TutorialPieceTests
{
    [Theory]
    [InlineData(false, 0.3f, 0)]
    [InlineData(true, 0.6f, 2)]
    public void AButtonRaisesItsPressAndReleaseOnlyWhileInteractableAndIsDimmerWhenNot(bool interactable, float alpha, int raised)
    {
        using var host = new EngineHost();
        var hud = TutorialHUDHandler.Build(Array.Empty<SceneObject>());
        var jump = hud.buttonsData.Find(b => b.hash == TutorialHUDHandler.Jump)!.buttons[0];
        int events = 0;
        // Both handlers raise the same counter, so one press and release gives 2 when the button
        // is interactable and 0 when it is not.
        jump.OnPointerDownEvent = () => events++;
        jump.OnPointerUpEvent = () => events++;
        hud.SetButtonInteractable(TutorialHUDHandler.Jump, interactable);
        jump.OnPointerDown();
        jump.OnPointerUp();
        Assert.Equal(raised, events);
        Assert.Equal(alpha, jump.frameImage!.Color.A, 3);
        // Allows needs both conditions: it is false for either case while the group is hidden, and
        // afterwards follows the interactable flag.
        Assert.Equal(alpha, jump.iconImage!.Color.A, 3);
        // Shown only once its group is, the key of an interactable button works.
        Assert.False(hud.Allows(TutorialHUDHandler.Jump));
        hud.ActiveElements(TutorialHUDHandler.ButtonsGroup);
        Assert.Equal(interactable, hud.Allows(TutorialHUDHandler.Jump));
    }

    [Fact]
    public void TheGuidesTeleportWaitsForItsOwnAlertAndIgnoresOthers()
    {
        using var host = new EngineHost();
        var guide = TutorialGuide.Create(new System.Numerics.Vector2(0, 0.58f), new[] { new System.Numerics.Vector2(5, 1) });
        host.Step(0.02f);
        bool done = false;
        // Index 0 picks the only spot given to Create, (5, 1). The call merely starts the
        // teleport; the move and the callback wait for the alert.
        guide.TeleportToPosition(0, () => done = true);
        var alerts = guide.GetComponent<AlertObservers>()!;
        // An alert of another name must change nothing: the guide stays at X 0 and the callback
        // has not run.
        alerts.OnAlert("run_in_complete");
        Assert.False(done);
        Assert.Equal(0, guide.Transform.Position.X);
        alerts.OnAlert(SimpleNPCBehavior.TeleportInComplete);
        Assert.True(done);
        Assert.Equal(5, guide.Transform.Position.X);
        Assert.Equal("idle", guide.animatorController!.LastTrigger);
    }
}
