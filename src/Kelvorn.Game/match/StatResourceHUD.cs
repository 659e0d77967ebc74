using System.Globalization;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Match;

/// <summary>A stat's "current / maximum" text on an authored HUD, following one resource of the fighter.</summary>
public class StatResourceHUD : BaseStatResourceHUD
{
    public Label? valueText;
    public int decimalPlaces = 1;

    public override void OnValueChanged(float value) => UpdateUI(value);

    public void UpdateUI(float current)
    {
        if (valueText == null) return;
        string format = "F" + Math.Max(0, decimalPlaces).ToString(CultureInfo.InvariantCulture);
        float max = target?.Max ?? 0f;
        valueText.Text = current.ToString(format, CultureInfo.InvariantCulture) + " / " + max.ToString(format, CultureInfo.InvariantCulture);
    }

    // Disabled, it no longer follows the resource.
    protected override void OnDisable()
    {
        if (target != null) target.OnChanged -= OnValueChanged;
    }
}
