using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>
/// The economy windows' common frame, in the theme: a panel that slides up from (0, −340) to the middle
/// of the screen, its gold title plate and its close button; and the themed pieces they are made of.
/// </summary>
public static class EconomyUi
{
    public static readonly Vector2 ClosedPosition = new(0, -340);
    public static readonly Color Muted = Color.FromBytes(190, 196, 220);

    public sealed record Frame(RectTransform Root, RectTransform Body, Label Title, Button Close, MovementTween Slide);

    /// <summary>A window of the given size with its slide (starting closed and inactive), title and close button.</summary>
    public static Frame Window(string name, Vector2 size, KelvornTheme theme)
    {
        var half = new Vector2(0.5f, 0.5f);
        var root = At(Node(name), half, size);
        root.SceneObject.AddComponent<CanvasGroup>();
        KelvornTheme.Skin(Panel(root, Color.White), theme.Panel);
        var slide = root.SceneObject.AddComponent<MovementTween>();
        slide.OverrideRect(root);
        slide.OverridePosition(ClosedPosition, Vector2.Zero);
        root.AnchoredPosition = ClosedPosition;

        var plate = At(Node("Title", root), new Vector2(0.5f, 1), new Vector2(Math.Min(320, size.X - 120), 40), new Vector2(0, 16), new Vector2(0.5f, 1));
        KelvornTheme.Skin(Panel(plate, Color.White), theme.Plate);
        var title = Text(Stretch(Node("Text", plate)), "", 20);
        title.Bold = true;
        title.Color = Color.FromBytes(40, 22, 6);

        var closeRect = At(Node("Close", root), Vector2.One, new Vector2(38, 38), new Vector2(-10, -10), Vector2.One);
        var (close, closeImage, closeLabel) = UiBuild.Button(closeRect, "", 18, Color.White);
        KelvornTheme.Skin(closeImage, theme.Close);
        closeLabel.Text = "";

        var body = Node("Body", root);
        body.AnchorMin = Vector2.Zero;
        body.AnchorMax = Vector2.One;
        body.SizeDelta = new Vector2(-32, -80);
        body.AnchoredPosition = new Vector2(0, -14);
        root.SceneObject.SetActive(false);
        return new Frame(root, body, title, close, slide);
    }

    /// <summary>A themed button with a bold caption.</summary>
    public static (Button Button, Label Label) ThemedButton(RectTransform rt, Sprite face, string text, float size, Color? textColor = null)
    {
        var (button, image, label) = UiBuild.Button(rt, text, size, Color.White);
        KelvornTheme.Skin(image, face);
        label.Bold = true;
        label.RichText = true;
        if (textColor != null) label.Color = textColor.Value;
        return (button, label);
    }

    /// <summary>A label that reads the rich-text tags.</summary>
    public static Label RichText(RectTransform rt, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Text(rt, text, size, alignment);
        label.RichText = true;
        return label;
    }

    public static Image Picture(RectTransform rt, Sprite? sprite)
    {
        var image = Panel(rt, Color.White);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
