/*
 * Builds the training panel's object tree and offers small setters over it, while the rules of the
 * game stay with TrainingMotor. Build attaches the button listeners once, and they forward to
 * three replaceable actions that the motor assigns for each round. The tap target, the circle, the
 * effects' end point and the pooled images are all children of the field, so their positions share
 * one coordinate space centred on it. Update only plays the circle's pulse that Point starts.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The training panel: title, progress and its bar, the instructions beside it, the play field with the tap
/// target (power) or the drop circle (energy), a field that costs a point when tapped beside the target, and
/// the back button. Its play field is centred on the panel; effects fly to the progress bar.
/// </summary>
public class TrainingMotorUI : Behaviour
{
    /// <summary>
    /// TrainingMotor's position ranges are plain numbers chosen inside this size, so they must be
    /// checked whenever it changes.
    /// </summary>
    public static readonly Vector2 FieldSize = new(600, 380);

    public Button? button_image;
    public Image? amount_image;
    public RectTransform? FXPoint;
    public Label? progress_text, tittle_text, instructions_text;
    public RectTransform? trainingCircle;
    public Button? losePointArea;
    public RectTransform? bannerBackground;
    public RectTransform? panelRect;
    public RectTransform? field;
    public CanvasGroup? group;
    /// <summary>
    /// A single handler each; a click does nothing while its action is null.
    /// </summary>
    public Action? OnClickEvent, OnClickInvalidEvent, OnClickBackEvent;

    /// <summary>The circle's "Point" pulse: the time left of its flash.</summary>
    public float circlePulse;

    public void OnClick() => OnClickEvent?.Invoke();
    public void OnClickInvalid() => OnClickInvalidEvent?.Invoke();
    public void OnClickBack() => OnClickBackEvent?.Invoke();

    public void SetTitle(string text) { if (tittle_text != null) tittle_text.Text = text; }
    public void SetProgress(string text) { if (progress_text != null) progress_text.Text = text; }
    public void SetInstructions(string text) { if (instructions_text != null) instructions_text.Text = text; }
    /// <summary>
    /// Expects a fraction from 0 to 1, where 1 is the full bar.
    /// </summary>
    public void SetFill(float amount) { if (amount_image != null) amount_image.FillAmount = amount; }
    public void EnableTrainingCircle(bool on) => trainingCircle?.SceneObject.SetActive(on);
    public void SetCirclePosition(Vector2 at) { if (trainingCircle != null) trainingCircle.AnchoredPosition = at; }

    public void EnableBannerBackground(bool on, float size)
    {
        if (bannerBackground == null) return;
        bannerBackground.SceneObject.SetActive(on);
        // Only the height changes; the width part of SizeDelta is written back, so the strip keeps
        // its stretch across the panel.
        bannerBackground.SizeDelta = new Vector2(bannerBackground.SizeDelta.X, size);
    }

    /// <summary>
    /// The end point of each flying effect; falls back to the field's centre when there is no
    /// marker.
    /// </summary>
    public Vector2 GetFXPoint() => FXPoint?.AnchoredPosition ?? Vector2.Zero;

    /// <summary>
    /// A new point during a pulse restarts it at full length.
    /// </summary>
    public void Point() => circlePulse = 0.3f;

    protected override void Update()
    {
        if (circlePulse <= 0 || trainingCircle == null) return;
        circlePulse -= Host.Time.DeltaTime;
        // The circle swells to about 1.15 and shrinks back evenly: with 0.15 seconds left the
        // scale is 1.075. The Max matters in the last step, where the time drops below zero, as it
        // makes the scale end at exactly 1.
        float s = 1 + 0.15f * MathF.Max(0, circlePulse) / 0.3f;
        trainingCircle.LocalScale = new Vector2(s, s);
    }

    public static TrainingMotorUI Build(Transform root)
    {
        var node = UiBuild.Stretch(UiBuild.Node("Training Panel", root));
        var ui = node.SceneObject.AddComponent<TrainingMotorUI>();
        // One group on the top node lets the motor fade the whole panel and switch off its clicks
        // together.
        ui.group = node.SceneObject.AddComponent<CanvasGroup>();
        UiBuild.Panel(node, UiBuild.DimColor).RaycastTarget = true;
        ui.bannerBackground = UiBuild.TopStretch(UiBuild.Node("Banner Background", node), 10);
        UiBuild.Panel(ui.bannerBackground, new Color(0.05f, 0.05f, 0.07f, 1));
        ui.bannerBackground.SceneObject.SetActive(false);

        // The play panel: its top edge comes down under a shown banner.
        ui.panelRect = UiBuild.Stretch(UiBuild.Node("Play Panel", node));
        // The field and the bar share the x offset of -120, leaving room for the card: the field
        // ends at -120 + 300 = 180 and the card begins at 330 - 130 = 200.
        var field = UiBuild.At(UiBuild.Node("Field", ui.panelRect), new Vector2(0.5f, 0.5f), FieldSize, new Vector2(-120, -20));
        ui.field = field;
        var back = UiBuild.Panel(field, UiBuild.PanelColor);
        // The field's own background receives the tap that costs a point; the tap target is a
        // child with its own button.
        back.RaycastTarget = true;
        ui.losePointArea = field.SceneObject.AddComponent<Button>();
        ui.losePointArea.TargetGraphic = back;
        ui.losePointArea.OnClick.AddListener(ui.OnClickInvalid);

        ui.tittle_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Title", ui.panelRect), new Vector2(0.5f, 0.5f), new Vector2(600, 60), new Vector2(-120, 250)), "", 26);
        var bar = UiBuild.At(UiBuild.Node("Progress Bar", ui.panelRect), new Vector2(0.5f, 0.5f), new Vector2(600, 18), new Vector2(-120, 185));
        UiBuild.Panel(bar, new Color(0.15f, 0.17f, 0.22f));
        ui.amount_image = UiBuild.Panel(UiBuild.Stretch(UiBuild.Node("Fill", bar)), new Color(1f, 0.75f, 0.2f));
        // A filled image shows just the part given by FillAmount, so progress needs no resizing.
        ui.amount_image.Type = ImageType.Filled;
        ui.amount_image.FillMethod = FillMethod.Horizontal;
        ui.amount_image.FillAmount = 0;
        ui.progress_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Progress", ui.panelRect), new Vector2(0.5f, 0.5f), new Vector2(600, 30), new Vector2(-120, 208)), "", 20);
        // The progress text carries colour tags, which would otherwise show as plain characters.
        ui.progress_text.RichText = true;
        // The effects fly to the bar's middle, in the field's own coordinates.
        ui.FXPoint = UiBuild.At(UiBuild.Node("FX Point", field), new Vector2(0.5f, 0.5f), new Vector2(4, 4), new Vector2(0, 205));

        var card = UiBuild.At(UiBuild.Node("Instructions", ui.panelRect), new Vector2(0.5f, 0.5f), new Vector2(260, 380), new Vector2(330, -20));
        UiBuild.Panel(card, new Color(0.08f, 0.1f, 0.14f, 0.95f));
        ui.instructions_text = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Instructions Text", card)), "", 18, TextAnchor.MiddleCenter);
        ui.instructions_text.RichText = true;

        // The side of 120 matches the 60 each way that IsCorrectPosition in TrainingMotor accepts;
        // resize both together.
        ui.trainingCircle = UiBuild.At(UiBuild.Node("Training Circle", field), new Vector2(0.5f, 0.5f), new Vector2(120, 120));
        UiBuild.Panel(ui.trainingCircle, new Color(0.3f, 0.55f, 1f, 0.35f));
        UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Circle Text", ui.trainingCircle)), "Drop here", 18);
        ui.trainingCircle.SceneObject.SetActive(false);

        var target = UiBuild.At(UiBuild.Node("Tap Target", field), new Vector2(0.5f, 0.5f), new Vector2(72, 72));
        var (tap, _, _) = UiBuild.Button(target, "TAP", 22, new Color(0.9f, 0.3f, 0.2f));
        tap.OnClick.AddListener(ui.OnClick);
        ui.button_image = tap;
        // Hidden like the circle, because which of the two is shown depends on the kind of
        // training and is decided after the fade in.
        target.SceneObject.SetActive(false);

        var backButton = UiBuild.At(UiBuild.Node("Back", ui.panelRect), new Vector2(0, 1), new Vector2(120, 44), new Vector2(20, -20));
        var (b, _, _) = UiBuild.Button(backButton, "Back", 20, UiBuild.CloseColor);
        b.OnClick.AddListener(ui.OnClickBack);
        return ui;
    }
}
