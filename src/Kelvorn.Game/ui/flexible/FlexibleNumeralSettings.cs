/*
 * Describes an arrow selector, for both FlexibleNumeral and FlexibleMode. The handler's Ref is
 * displayed by FlexibleNumeral, while FlexibleMode discards it.
 */
using Kelvorn.Game.Core;

namespace Kelvorn.Game.UI.Flexible;

public class FlexibleNumeralSettings
{
    public string tittle = "";
    public string defaultValue = "";
    public Action<bool, Ref<string>>? OnClick;

    public FlexibleNumeralSettings() { }

    public FlexibleNumeralSettings(string tittle, string defaultValue, Action<bool, Ref<string>>? OnClick)
    {
        this.tittle = tittle;
        this.defaultValue = defaultValue;
        this.OnClick = OnClick;
    }
}
