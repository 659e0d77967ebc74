/*
 * Paints an image with the colour at the row's item index; a swatch takes no clicks, so the event
 * and interactable overrides are empty.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Pooled;

/// <summary>The simplest row: a colour swatch.</summary>
public class ColorListElement : PooledScrollRectElement<Color>
{
    public Image? Img;

    public override void Setup(int placement, List<Color> allData)
    {
        if (Img != null) Img.Color = allData[placement];
    }

    public override void SetupEvents(Action<Color, int>? onClickEvent) { }

    public override void SetInteractable(bool arg) { }
}
