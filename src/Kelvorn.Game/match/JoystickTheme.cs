namespace Kelvorn.Game.Match;

/// <summary>The on-screen stick's look in a HUD theme: sprite keys of its background and handle.</summary>
[Serializable]
public class JoystickTheme
{
    public string background = "";
    public string handle = "";
}
