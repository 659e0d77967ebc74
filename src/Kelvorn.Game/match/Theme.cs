using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Match;

/// <summary>A HUD theme, one per vocation: sprite keys of button and frame backgrounds, of the stick, and the icons by tag.</summary>
[Serializable]
public class Theme
{
    public Vocation vocation;
    public List<string> button_background = new();
    public List<string> frame_background = new();
    public JoystickTheme joystickSettings = new();
    public List<ThemeIconData> data = new();

    public Vocation Vocation => vocation;

    public JoystickTheme JoystickSettings => joystickSettings;

    public List<ThemeIconData> Data => data;

    /// <summary>The first icon entry with the tag, or none.</summary>
    public ThemeIconData? GetIcon(string tag) => data.Find(d => d.tag == tag);

    /// <summary>The button background at a theme index; empty past the list.</summary>
    public string ButtonBackground(int index) => (uint)index < (uint)button_background.Count ? button_background[index] : "";

    /// <summary>The frame background at a theme index; empty past the list.</summary>
    public string FrameBackground(int index) => (uint)index < (uint)frame_background.Count ? frame_background[index] : "";
}
