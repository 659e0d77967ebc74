using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Ads;

/// <summary>Small builders for the ad pictures: rectangles, labels and buttons made by code.</summary>
public static class AdUi
{
    /// <summary>A rectangle under parent, anchored at one point (or stretched when the anchors differ).</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, new RectTransform());
        var rect = (RectTransform)obj.Transform;
        if (parent != null) rect.SetParent(parent, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent) => Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Panel(RectTransform rect, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Label Text(RectTransform rect, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // What an advertisement says is the advertiser's, shown as it comes.
        var label = rect.SceneObject.AddComponent<Label>();
        label.Filtered = false;
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RichText = true;
        return label;
    }

    /// <summary>A coloured button with a centred caption; returns the button (its caption is its first child's label).</summary>
    public static Button ButtonWithText(RectTransform rect, string caption, float size, Color background, Color textColor)
    {
        Panel(rect, background);
        var button = rect.SceneObject.AddComponent<Button>();
        Text(Stretch("Text", rect), caption, size, textColor);
        return button;
    }
}
