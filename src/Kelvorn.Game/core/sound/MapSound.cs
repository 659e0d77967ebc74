/*
 * Feeds SoundManager.ConfigureSound, which passes on the ambience every time but the theme only
 * when UseMapGameplayTheme is set.
 */
namespace Kelvorn.Game.Core.Sound;

/// <summary>A map's theme and ambience.</summary>
[Serializable]
public class MapSound
{
    public AudioData themeSound = new();
    public AudioData ambienceSound = new();

    public AudioData ThemeSound => themeSound;

    public AudioData AmbienceSound => ambienceSound;
}
