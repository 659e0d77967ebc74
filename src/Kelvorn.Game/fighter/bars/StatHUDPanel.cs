using System.Globalization;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Fighter;

/// <summary>A HUD panel: "value / max" with a set number of decimals, and an image filled to the share.</summary>
public class StatHUDPanel : BaseStatResourceHUD
{
    public Label? text;
    public Image? bar;
    public int decimalPlaces = 1;

    private const int MaxLines = 4096;
    private readonly Dictionary<(long Value, long Max), string> _lines = new();
    private (long Value, long Max) _shown = (long.MinValue, long.MinValue);
    private string? _format;

    public override void OnValueChanged(float value)
    {
        if (target == null || target.Max <= 0) return;
        if (text != null)
        {
            // The text changes only when what it shows does, and each "value / max" is made once: a bar that
            // fills every frame would otherwise make new strings every frame.
            double scale = Math.Pow(10, Math.Clamp(decimalPlaces, 0, 6));
            var key = ((long)Math.Round(value * scale), (long)Math.Round(target.Max * scale));
            if (key != _shown)
            {
                _shown = key;
                if (!_lines.TryGetValue(key, out var line))
                {
                    if (_lines.Count >= MaxLines) _lines.Clear();
                    _format ??= "F" + decimalPlaces;
                    _lines[key] = line = value.ToString(_format, CultureInfo.InvariantCulture) + " / " + target.Max.ToString(_format, CultureInfo.InvariantCulture);
                }
                text.Text = line;
            }
        }
        if (bar != null) bar.FillAmount = target.GetNormalized();
    }
}
