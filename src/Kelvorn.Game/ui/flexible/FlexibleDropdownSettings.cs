/*
 * Describes a drop-down: its title, its options and the handler that receives the chosen value.
 * FlexibleDropdown.Configure reads it and sets Component to itself.
 */
namespace Kelvorn.Game.UI.Flexible;

public class FlexibleDropdownSettings
{
    public string Tittle = "";
    public List<string> Options = new();
    public Action<int>? OnClickEvent;
    public FlexibleDropdown? Component;

    public FlexibleDropdownSettings() { }

    public FlexibleDropdownSettings(string tittle, List<string> options, Action<int>? onClickEvent)
    {
        Tittle = tittle;
        Options = options;
        OnClickEvent = onClickEvent;
    }
}
