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
    public string tag = "";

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

    /// <summary>Background and icon turn white with the given alpha.</summary>
    public void SetAlpha(float a)
    {
        if (background_image != null) background_image.Color = Color.White with { A = a };
        if (icon_image != null) icon_image.Color = Color.White with { A = a };
    }
}
