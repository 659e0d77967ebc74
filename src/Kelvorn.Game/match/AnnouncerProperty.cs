namespace Kelvorn.Game.Match;

/// <summary>Announcer banners of the match: sprite keys by name.</summary>
[Serializable]
public class AnnouncerProperty
{
    public Dictionary<string, string> banners = new();
}
