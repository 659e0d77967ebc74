/*
 * Shows a title and a value with two arrows. The number itself lives with the handler: a click
 * passes it the arrow's flag, and the text it answers with replaces the one shown.
 */
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A number selector: the handler changes its value and says what to show.</summary>
public class FlexibleNumeral : FlexibleArrowElement, IFlexibleElement<FlexibleNumeralSettings>
{
    public Label? value_text;
    public FlexibleNumeralSettings? settings;

    public virtual void Configure(FlexibleNumeralSettings settings)
    {
        this.settings = settings;
        if (tittle_text != null) tittle_text.Text = settings.tittle;
        UpdateNumerical(settings.defaultValue);
        ShowRoot();
        EnableIncreaseButton(false);
    }

    public void UpdateNumerical(string value)
    {
        if (value_text != null) value_text.Text = value;
    }

    public override void OnClick(bool flag)
    {
        // An Action returns nothing, so the handler answers by writing into this Ref, which is
        // read after the call.
        var shown = new Ref<string>("");
        settings?.OnClick?.Invoke(flag, shown);
        UpdateNumerical(shown.Value);
    }
}
