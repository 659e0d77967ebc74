/*
 * Shows a title and an icon and passes arrow clicks on to the record's handler. Configure sets the
 * title but leaves the icon alone, and a click does not change it either: that is done through
 * UpdateIcon.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>An icon chooser with two arrows; the caller shows the choice with UpdateIcon.</summary>
public class FlexibleImageSelect : FlexibleArrowElement, IFlexibleElement<FlexibleImageSelectSettings>
{
    public Image? iconImage;
    public FlexibleImageSelectSettings? settings;

    public void Configure(FlexibleImageSelectSettings settings)
    {
        this.settings = settings;
        if (tittle_text != null) tittle_text.Text = settings.tittle;
        ShowRoot();
    }

    /// <summary>
    /// Null removes the icon shown.
    /// </summary>
    public void UpdateIcon(Sprite? sprite)
    {
        if (iconImage != null) iconImage.Sprite = sprite;
    }

    public override void OnClick(bool flag) => settings?.OnClick?.Invoke(flag);
}
