using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus;

/// <summary>An attribute bar whose fill shows the amount (0 to 1).</summary>
public class AttributeHUD : BaseAttributeHUD
{
    public Image? filled;

    public override void Configure(string title, float amount)
    {
        base.Configure(title, amount);
        if (filled != null) filled.FillAmount = amount;
    }
}
