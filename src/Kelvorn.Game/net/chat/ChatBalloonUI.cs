using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Net.Chat;

/// <summary>A chat balloon for interface lists: a background and a message.</summary>
public class ChatBalloonUI : Behaviour
{
    public Image? background;
    public Label? message;

    public Image? Background => background;

    public Label? Message => message;

    public void ResetPosition()
    {
        if (background != null) background.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    public void ConfigureBackground(Sprite? sprite)
    {
        if (background != null) background.Sprite = sprite;
    }

    public void ConfigureText(Vector2 size)
    {
        if (message != null) message.RectTransform.SizeDelta = size;
    }

    /// <summary>The background's horizontal pivot and anchors go to the left (0) or the right (1); the vertical ones stay.</summary>
    public void SetAnchors(bool toLeft)
    {
        if (background == null) return;
        var rt = background.RectTransform;
        float x = toLeft ? 0 : 1;
        rt.Pivot = new Vector2(x, rt.Pivot.Y);
        rt.AnchorMin = new Vector2(x, rt.AnchorMin.Y);
        rt.AnchorMax = new Vector2(x, rt.AnchorMax.Y);
    }

    public void PaintBackground(Color color)
    {
        if (background != null) background.Color = color;
    }
}
