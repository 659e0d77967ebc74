using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Match;

/// <summary>A plain fill bar of an authored HUD: the fill is the value over its factor.</summary>
[Serializable]
public class HUDBar
{
    public Image? image_fill;
    public float defaultValue = 1f;
    public float factor = 1f;

    public Image? Image => image_fill;

    public void SetValue(float v)
    {
        // A bar authored without a factor shows the value as it is.
        if (image_fill != null) image_fill.FillAmount = factor != 0 ? v / factor : v;
    }

    public void Reset()
    {
        if (image_fill != null) image_fill.FillAmount = defaultValue;
    }

    public void UpdateIcon(Sprite? sprite)
    {
        if (image_fill != null) image_fill.Sprite = sprite;
    }
}
