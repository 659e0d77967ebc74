using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The tutorial's overlay: the goal of the current step at the top of the screen with the progress through
/// the steps. It is registered with the canvas manager as "basicTutorial" and shown and hidden through it.
/// </summary>
public class TutorialOverlay : Behaviour
{
    public const string CanvasCode = "basicTutorial";

    public Label? goalLabel, progressLabel;
    public Image? progressFill;
    public CanvasGroup? group;

    public string Goal => goalLabel?.Text ?? "";

    public void SetGoal(string goal, int step, int steps)
    {
        if (goalLabel != null) goalLabel.Text = goal;
        if (progressLabel != null) progressLabel.Text = steps > 0 ? $"{Math.Min(step, steps)} / {steps}" : "";
        if (progressFill != null) progressFill.FillAmount = steps > 0 ? (float)step / steps : 0;
    }

    /// <summary>Creates the overlay, registers it (raycasts off) and leaves it hidden until a step shows it.</summary>
    public static TutorialOverlay Create(Transform? parent)
    {
        var node = UiBuild.Node("Tutorial Overlay", parent);
        if (parent == null) node.SceneObject.AddComponent<Canvas>().SortOrder = 120;
        UiBuild.Stretch(node);
        var overlay = node.SceneObject.AddComponent<TutorialOverlay>();
        overlay.group = node.SceneObject.AddComponent<CanvasGroup>();
        var banner = UiBuild.At(UiBuild.Node("Goal", node), new Vector2(0.5f, 1), new Vector2(640, 74), new Vector2(0, -16));
        UiBuild.Panel(banner, new Color(0.05f, 0.07f, 0.11f, 0.85f));
        overlay.goalLabel = UiBuild.Text(UiBuild.At(UiBuild.Node("Goal Text", banner), new Vector2(0.5f, 1), new Vector2(620, 44), new Vector2(0, -4)), "", 22);
        overlay.goalLabel.RichText = true;
        var bar = UiBuild.At(UiBuild.Node("Progress", banner), new Vector2(0.5f, 0), new Vector2(480, 10), new Vector2(-30, 10));
        UiBuild.Panel(bar, new Color(0.2f, 0.22f, 0.28f));
        overlay.progressFill = UiBuild.Panel(UiBuild.Stretch(UiBuild.Node("Progress Fill", bar)), new Color(0.3f, 0.85f, 0.5f));
        overlay.progressFill.Type = ImageType.Filled;
        overlay.progressFill.FillMethod = FillMethod.Horizontal;
        overlay.progressLabel = UiBuild.Text(UiBuild.At(UiBuild.Node("Progress Text", banner), new Vector2(1, 0), new Vector2(80, 24), new Vector2(-8, 2)), "", 18, TextAnchor.MiddleRight);
        var manager = CanvasManager.Instance;
        manager?.DeRegisterCanvasSettings(CanvasCode);
        manager?.RegisterCanvasSettings(CanvasCode, overlay.group);
        manager?.EnableRaycast(CanvasCode, false);
        node.SceneObject.SetActive(false);
        return overlay;
    }

    /// <summary>Shows or hides the overlay, through the canvas manager when it holds it.</summary>
    public static void Enable(TutorialOverlay? overlay, bool on)
    {
        var manager = CanvasManager.Instance;
        if (manager != null && manager.AlreadyRegistred(CanvasCode)) manager.EnableCanvas(CanvasCode, on);
        else overlay?.SceneObject.SetActive(on);
    }

    public static void EnableRaycast(TutorialOverlay? overlay, bool on)
    {
        var manager = CanvasManager.Instance;
        if (manager != null && manager.AlreadyRegistred(CanvasCode)) manager.EnableRaycast(CanvasCode, on);
        else if (overlay?.group != null) overlay.group.BlocksRaycasts = on;
    }
}
