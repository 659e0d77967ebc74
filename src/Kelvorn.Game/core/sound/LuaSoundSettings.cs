/*
 * Gives SoundManager its asset keys and theme data; no field starts null, so a default instance
 * can stand in.
 */
namespace Kelvorn.Game.Core.Sound;

/// <summary>Menu and match music, the button sound and the sound database.</summary>
[Serializable]
public class LuaSoundSettings
{
    /// <summary>
    /// True makes ConfigureSound take the map's own theme; false keeps defaultGameplayTheme.
    /// </summary>
    public bool useMapGameplayTheme;
    public AudioData defaultGameplayTheme = new();
    public string menuSound = "";
    public string buttonSound = "";
    public SoundDatabase soundDatabase = new();

    public bool UseMapGameplayTheme => useMapGameplayTheme;

    public AudioData DefaultGameplayTheme => defaultGameplayTheme;

    public string MenuSound => menuSound;

    public string ButtonSound => buttonSound;

    public SoundDatabase SoundDatabase => soundDatabase;
}
