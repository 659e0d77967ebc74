using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.UI.Currency;

/// <summary>The pooled list of the currency picker's rows.</summary>
public class TemplateCurrencyPickerHandler : SimplePooledScrollRect<CurrencyPickerItem, TemplateCurrencyPicker>;
