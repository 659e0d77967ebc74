using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Match;

/// <summary>One HUD button: shown or hidden, placed, made interactable or not, and faded as one.</summary>
public class ButtonConfiguration : Behaviour
{
    public Button? button;
    public Image? background_image;
    public Image? icon_image;
    /// <summary>The frame drawn over the button; hidden while the theme gives none.</summary>
    public Image? trave_image;
    public string tag = "";
    /// <summary>Which of a theme's backgrounds and frames the button takes.</summary>
    public int themeIndex;

    public string Tag => tag;

    public void Enable(bool on) => SceneObject.SetActive(on);

    public void SetPosition(float x, float y)
    {
        if (Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(x, y);
    }

    public void SetInteractable(bool on)
    {
        if (button != null) button.Interactable = on;
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon_image != null) icon_image.Sprite = sprite;
    }

    /// <summary>Background, icon and frame turn white with the given alpha.</summary>
    public void SetAlpha(float a)
    {
        if (background_image != null) background_image.Color = Color.White with { A = a };
        if (icon_image != null) icon_image.Color = Color.White with { A = a };
        if (trave_image != null) trave_image.Color = Color.White with { A = a };
    }

    /// <summary>
    /// The theme's background and frame for the button's theme index. A theme without a background there
    /// keeps the button's own skin; without a frame, the frame is hidden.
    /// </summary>
    public void ConfigureTheme(Theme theme, Kelvorn.Game.Core.SpriteDatabase? sprites)
    {
        string background = theme.ButtonBackground(themeIndex);
        if (background.Length > 0 && sprites?.GetSprite(background) is { } sprite) OverrideBackground(sprite);
        string frame = theme.FrameBackground(themeIndex);
        SetFrameBackground(frame.Length > 0 ? sprites?.GetSprite(frame) : null);
    }

    public void OverrideBackground(Sprite? sprite)
    {
        if (background_image != null) background_image.Sprite = sprite;
    }

    public void SetFrameBackground(Sprite? sprite)
    {
        if (trave_image == null) return;
        trave_image.Sprite = sprite;
        trave_image.SceneObject.SetActive(sprite != null);
    }
}
