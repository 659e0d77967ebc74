/*
 * Fits a rectangle to the height its text needs at the rectangle's current width. SetText writes
 * the string, measures it through Height and stores the result as the new height, so the width has
 * to be set first, for example by Configure. The sizing and placing calls do nothing while the
 * rectangle is missing.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.UI.Scroll;

/// <summary>A text whose rectangle takes the text's height, placed inside a window.</summary>
public class GenericTextBox : Behaviour
{
    public RectTransform? rectTransform;
    public Label? text;

    protected override void Awake() => rectTransform ??= Transform as RectTransform;

    public void Configure(Vector2 size)
    {
        if (rectTransform != null) rectTransform.SizeDelta = size;
    }

    public float SetText(string value)
    {
        if (text == null || rectTransform == null) return 0;
        text.Text = value;
        // Measured after the text is assigned, so it belongs to the new string; the width stays as
        // it was.
        float h = Height;
        rectTransform.SizeDelta = new Vector2(rectTransform.SizeDelta.X, h);
        return h;
    }

    public float Height => text?.GetPreferredHeight(rectTransform?.Rect.Width ?? 0) ?? 0;

    public void SetAlignment(UIAlignment alignment)
    {
        if (rectTransform == null) return;
        var (min, max, pivot) = UITools.GetAlign(alignment);
        rectTransform.AnchorMin = min;
        rectTransform.AnchorMax = max;
        rectTransform.Pivot = pivot;
    }

    public void SetPosition(Vector2 position)
    {
        if (rectTransform != null) rectTransform.AnchoredPosition = position;
    }

    public void Destroy() => SceneObject.Destroy(SceneObject);
}
