/*
 * Shows one icon with a caption. FlexibleImageGrid clones it per entry, then calls Configure for
 * the content and ConfigureText for the caption's style.
 */
using System.Numerics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>An icon with a caption; its height is that of the icon sprite's own rectangle.</summary>
public class FlexibleImage : BaseFlexibleElement, IFlexibleElement<FlexibleImageData>
{
    public Image? icon_image;
    public Label? tittle_text;

    public void Configure(FlexibleImageData entry)
    {
        if (icon_image != null)
        {
            icon_image.Sprite = entry.Icon;
            icon_image.RectTransform.SizeDelta = new Vector2(205, 60);
        }
        if (tittle_text != null) tittle_text.Text = entry.Tittle;
        ShowRoot();
    }

    public void ConfigureText(TextSettings style)
    {
        if (tittle_text == null) return;
        // A style without a font leaves the label's present font in place.
        if (style.Font != null) tittle_text.Font = style.Font;
        style.ApplyTo(tittle_text);
    }

    /// <summary>
    /// Gives 0 while there is no image or no sprite.
    /// </summary>
    public override float Height() => icon_image?.Sprite?.Rect.Height ?? 0;
}
