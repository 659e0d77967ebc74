namespace Kelvorn.Game.UI.Select;

/// <summary>Presets for one request: one row (min) and more rows (max).</summary>
public class SelectElementWindowSettings
{
    public WindowSettings maxSettings;
    public WindowSettings minSettings;

    public SelectElementWindowSettings() { }

    public SelectElementWindowSettings(WindowSettings min, WindowSettings max)
    {
        minSettings = min;
        maxSettings = max;
    }
}
