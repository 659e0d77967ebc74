/*
 * Holds an icon chooser's title and the handler that FlexibleImageSelect calls with the flag of
 * the arrow clicked.
 */
namespace Kelvorn.Game.UI.Flexible;

public class FlexibleImageSelectSettings
{
    public string tittle = "";
    public string defaultValue = "";
    public Action<bool>? OnClick;

    public FlexibleImageSelectSettings() { }

    public FlexibleImageSelectSettings(string tittle, string defaultValue, Action<bool>? OnClick)
    {
        this.tittle = tittle;
        this.defaultValue = defaultValue;
        this.OnClick = OnClick;
    }
}
