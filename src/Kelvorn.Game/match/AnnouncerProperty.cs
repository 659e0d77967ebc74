namespace Kelvorn.Game.Match;

/// <summary>One announcer banner: its text, shown unchanged, and its icon's sprite key.</summary>
[Serializable]
public class Announcer
{
    public string hash = "";
    public string icon = "";
}

/// <summary>The announcer banners, by defeat count: the first for one defeat, the last for that many or more.</summary>
[Serializable]
public class AnnouncerProperty
{
    public List<Announcer> data = new();

    public IReadOnlyList<Announcer> Data => data;

    /// <summary>
    /// The banner for a defeat index: entry min(index, count) − 1. An index below 1 takes the first
    /// entry; an empty list has no banner.
    /// </summary>
    public Announcer? GetAnnouncer(int index) => data.Count == 0 ? null : data[Math.Clamp(Math.Min(index, data.Count) - 1, 0, data.Count - 1)];
}
