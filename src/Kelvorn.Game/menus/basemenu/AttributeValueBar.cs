using System.Globalization;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>An attribute bar that shows its value as a number, with a fill against the bar's full value.</summary>
public class AttributeValueBar : BaseAttributeHUD
{
    public float fullValue = 10;
    public Image? filled;
    public Label? value_text;

    public float Value { get; private set; }

    public override void Configure(string title, float amount)
    {
        base.Configure(title, amount);
        Value = amount;
        if (filled != null) filled.FillAmount = fullValue > 0 ? amount / fullValue : 0;
        if (value_text != null) value_text.Text = amount.ToString("0.##", CultureInfo.InvariantCulture);
    }
}
