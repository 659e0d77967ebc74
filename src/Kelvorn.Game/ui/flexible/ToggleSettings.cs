/*
 * Holds a toggle's text, on state and optional callback as plain fields that callers may change
 * after construction.
 */
namespace Kelvorn.Game.UI.Flexible;

public class ToggleSettings
{
    public string tittle = "";
    public bool isOn;
    public Action<bool>? onToggle;

    public ToggleSettings() { }

    public ToggleSettings(string tittle, bool isOn, Action<bool>? onToggle)
    {
        this.tittle = tittle;
        this.isOn = isOn;
        this.onToggle = onToggle;
    }
}
