namespace Kelvorn.Game.Match;

/// <summary>All maps, grouped in variations.</summary>
[Serializable]
public class MapList
{
    public List<MapVariation> mapList = new();

    public List<MapVariation> Data => mapList;

    /// <summary>The first map with that id across the variations, or null.</summary>
    public Map? GetMap(int id) => GetMapById(id, 0);

    /// <summary>The first map with that id over all variations (the variation takes no part), or null.</summary>
    public Map? GetMapById(int id, int variation)
    {
        foreach (var v in mapList)
            foreach (var m in v.maps)
                if (m.id == id) return m;
        return null;
    }
}
