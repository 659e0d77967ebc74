using System.Globalization;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Fighter;

/// <summary>A HUD panel: "value / max" with a set number of decimals, and an image filled to the share.</summary>
public class StatHUDPanel : BaseStatResourceHUD
{
    public Label? text;
    public Image? bar;
    public int decimalPlaces = 1;

    public override void OnValueChanged(float value)
    {
        if (target == null || target.Max <= 0) return;
        if (text != null)
        {
            string format = "F" + decimalPlaces;
            text.Text = value.ToString(format, CultureInfo.InvariantCulture) + " / " + target.Max.ToString(format, CultureInfo.InvariantCulture);
        }
        if (bar != null) bar.FillAmount = target.GetNormalized();
    }
}
