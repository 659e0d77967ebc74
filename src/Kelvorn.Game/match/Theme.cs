using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Match;

/// <summary>A HUD theme, one per vocation: sprite keys of button and frame backgrounds.</summary>
[Serializable]
public class Theme
{
    public Vocation vocation;
    public List<string> button_background = new();
    public List<string> frame_background = new();
}
