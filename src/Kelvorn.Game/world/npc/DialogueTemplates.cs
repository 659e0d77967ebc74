using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Match.Maps;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// The dialogue box built by code: a panel along the bottom of the screen with the face on the left, the
/// name over the typed text, a column of three icon buttons on the right and the option row above it;
/// and the option button. The box slides between below the screen (hidden) and its place (shown); its top
/// variant hangs under the top edge, slides in from above and keeps the option row under it, for screens
/// whose controls fill the bottom.
/// </summary>
public static class DialogueTemplates
{
    public static readonly Vector2 BoxSize = new(1080, 210);
    public static readonly Vector2 ShownPosition = new(0, 14);
    public static readonly Vector2 HiddenPosition = new(0, -260);
    public static readonly Vector2 TopShownPosition = new(0, -130);
    public static readonly Vector2 TopHiddenPosition = new(0, 260);
    public const int VerticalButtons = 3;
    public const float OptionWidth = 200;

    public static readonly Template Box = new("Dialogue box", () => BuildBox(false));
    public static readonly Template TopBox = new("Dialogue box", () => BuildBox(true));
    public static readonly Template OptionButton = new("Dialogue option", BuildOption);

    private static SceneObject BuildBox(bool top)
    {
        var theme = KelvornTheme.Shared;
        var root = UiBuild.Node("Dialogue box");
        var (shown, hidden) = top ? (TopShownPosition, TopHiddenPosition) : (ShownPosition, HiddenPosition);
        UiBuild.At(root, new Vector2(0.5f, top ? 1 : 0), BoxSize, hidden, new Vector2(0.5f, top ? 1 : 0));
        var hud = root.SceneObject.AddComponent<DialogueHUD>();
        var panel = UiBuild.Panel(root, UiBuild.PanelColor);
        KelvornTheme.Skin(panel, theme.Panel);
        panel.RaycastTarget = true;

        var faceFrame = UiBuild.At(UiBuild.Node("Face frame", root), new Vector2(0, 0.5f), new Vector2(164, 164), new Vector2(22, 0), new Vector2(0, 0.5f));
        KelvornTheme.Skin(UiBuild.Panel(faceFrame, UiBuild.FieldColor), theme.Field);
        var face = UiBuild.Stretch(UiBuild.Node("Face", faceFrame));
        face.SizeDelta = new Vector2(-12, -12);
        hud.icon_image = face.SceneObject.AddComponent<Image>();
        hud.icon_image.PreserveAspect = true;
        hud.icon_image.Color = Color.White with { A = 0 };

        // The name sits inside the panel's top edge, clear of the option row above the panel.
        var plate = UiBuild.At(UiBuild.Node("Name plate", root), new Vector2(0, 1), new Vector2(260, 36), new Vector2(206, -12), new Vector2(0, 1));
        KelvornTheme.Skin(UiBuild.Panel(plate, UiBuild.PlateColor), theme.Plate);
        hud.name_text = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Name", plate)), "", 22);
        hud.name_text.Bold = true;

        var text = UiBuild.Node("Text", root);
        text.AnchorMin = new Vector2(0, 0);
        text.AnchorMax = new Vector2(1, 1);
        text.Pivot = new Vector2(0, 1);
        text.SizeDelta = new Vector2(-206 - 120, -70);
        text.AnchoredPosition = new Vector2(206, -58);
        hud.dialogue_text = UiBuild.Text(text, "", 24, TextAnchor.UpperLeft);
        hud.dialogue_text.RichText = true;
        hud.dialogue_text.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var column = UiBuild.Node("Buttons", root);
        column.AnchorMin = new Vector2(1, 0);
        column.AnchorMax = new Vector2(1, 1);
        column.Pivot = new Vector2(1, 0.5f);
        column.SizeDelta = new Vector2(84, -24);
        column.AnchoredPosition = new Vector2(-18, 0);
        for (int i = 0; i < VerticalButtons; i++)
        {
            // The first button sits at the bottom, where the eye ends a sentence.
            var slot = UiBuild.At(UiBuild.Node("Button " + i, column), new Vector2(0.5f, 0), new Vector2(58, 58), new Vector2(0, i * 62), new Vector2(0.5f, 0));
            var (button, image, label) = UiBuild.Button(slot, "", 1, UiBuild.ButtonColor);
            KelvornTheme.Skin(image, theme.Button);
            label.SceneObject.SetActive(false);
            var icon = UiBuild.Stretch(UiBuild.Node("Icon", slot));
            icon.SizeDelta = new Vector2(-16, -16);
            var vertical = slot.SceneObject.AddComponent<DialogueButton>();
            vertical.icon = icon.SceneObject.AddComponent<Image>();
            vertical.icon.RaycastTarget = false;
            vertical.button = button;
            button.OnClick.AddListener(vertical.OnClick);
            slot.SceneObject.SetActive(false);
            hud.dialogueButtons.Add(vertical);
        }

        var row = UiBuild.Node("Options", root);
        row.AnchorMin = new Vector2(0, top ? 0 : 1);
        row.AnchorMax = new Vector2(1, top ? 0 : 1);
        row.Pivot = new Vector2(0, top ? 1 : 0);
        row.SizeDelta = new Vector2(-206, 52);
        row.AnchoredPosition = new Vector2(200, top ? -8 : 8);
        var (_, content) = UiBuild.ScrollView(row, vertical: false, spacing: 10);
        // The row is as wide as its buttons, so they sit side by side and a long row scrolls.
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        hud.horizontalScrollContent = content;

        var tween = root.SceneObject.AddComponent<MovementTween>();
        tween.rect = root;
        tween.startPosition = hidden;
        tween.endPosition = shown;
        hud.animationTween = tween;
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    private static SceneObject BuildOption()
    {
        var rt = UiBuild.Node("Dialogue option");
        rt.SizeDelta = new Vector2(OptionWidth, 48);
        UiBuild.Layout(rt, 48, OptionWidth);
        var (button, image, label) = UiBuild.Button(rt, "", 22, UiBuild.PlateColor);
        KelvornTheme.Skin(image, KelvornTheme.Shared.GoldButton);
        label.RichText = true;
        var option = rt.SceneObject.AddComponent<DialogueHorizontalButton>();
        option.tittleText = label;
        option.button = button;
        button.OnClick.AddListener(option.OnClick);
        return rt.SceneObject;
    }

    /// <summary>A green tick.</summary>
    public static Sprite ConfirmIcon() => MapArt.Paint("dialogue/confirm", 32, 32, 32, (x, y) =>
    {
        float d1 = Segment(x, y, 5, 17, 13, 25), d2 = Segment(x, y, 13, 25, 27, 8);
        float d = MathF.Min(d1, d2);
        if (d < 2.6f) return new Color(0.55f, 0.95f, 0.45f);
        return d < 4f ? new Color(0.08f, 0.25f, 0.08f) : null;
    });

    /// <summary>A red cross.</summary>
    public static Sprite CancelIcon() => MapArt.Paint("dialogue/cancel", 32, 32, 32, (x, y) =>
    {
        float d = MathF.Min(Segment(x, y, 7, 7, 25, 25), Segment(x, y, 25, 7, 7, 25));
        if (d < 2.6f) return new Color(1f, 0.42f, 0.38f);
        return d < 4f ? new Color(0.3f, 0.05f, 0.05f) : null;
    });

    /// <summary>A cream arrow pointing right.</summary>
    public static Sprite NextIcon() => MapArt.Paint("dialogue/next", 32, 32, 32, (x, y) =>
    {
        bool head = x >= 16 && x <= 27 && Math.Abs(y - 15.5f) <= 27 - x;
        bool shaft = x >= 5 && x < 17 && Math.Abs(y - 15.5f) <= 3.5f;
        if (head || shaft) return new Color(1f, 0.95f, 0.8f);
        bool rim = x >= 15 && x <= 29 && Math.Abs(y - 15.5f) <= 29 - x || x >= 3 && x < 17 && Math.Abs(y - 15.5f) <= 5.5f;
        return rim ? new Color(0.2f, 0.15f, 0.1f) : null;
    });

    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        var p = new Vector2(x, y);
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
