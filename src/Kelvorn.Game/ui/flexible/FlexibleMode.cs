using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A mode selector: like the number selector, but its caller sets the shown text itself.</summary>
public class FlexibleMode : FlexibleArrowElement, IFlexibleElement<FlexibleNumeralSettings>
{
    public Label? value_text;
    public FlexibleNumeralSettings? settings;

    public void Configure(FlexibleNumeralSettings settings)
    {
        this.settings = settings;
        if (tittle_text != null) tittle_text.Text = settings.tittle;
        UpdateNumerical(settings.defaultValue);
        ShowRoot();
    }

    public void UpdateNumerical(string value)
    {
        if (value_text != null) value_text.Text = value;
    }

    public override void OnClick(bool flag) => settings?.OnClick?.Invoke(flag, new Ref<string>(""));
}
