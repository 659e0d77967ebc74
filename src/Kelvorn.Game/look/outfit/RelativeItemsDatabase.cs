namespace Kelvorn.Game.Look.Outfit;

/// <summary>Item equivalences between two bodies.</summary>
[Serializable]
public class RelativeItemsDatabase
{
    [Serializable]
    public class RelativeItem
    {
        public int from;
        public int to;
    }

    [Serializable]
    public class RelativeDatabase
    {
        public int body1;
        public int body2;
        public List<RelativeItem> relativeItems = new();
    }

    public List<RelativeDatabase> database = new();

    /// <summary>to of the first item with that from in the first table of bodies (b1, b2).</summary>
    public int? GetRelativeItem(int b1, int b2, int from)
    {
        var table = Table(b1, b2);
        if (table == null) return null;
        foreach (var i in table.relativeItems) if (i.from == from) return i.to;
        return null;
    }

    /// <summary>from of the first item with that to in the first table of bodies (b1, b2).</summary>
    public int? GetReverseRelativeItem(int b1, int b2, int to)
    {
        var table = Table(b1, b2);
        if (table == null) return null;
        foreach (var i in table.relativeItems) if (i.to == to) return i.from;
        return null;
    }

    private RelativeDatabase? Table(int b1, int b2)
    {
        foreach (var t in database) if (t.body1 == b1 && t.body2 == b2) return t;
        return null;
    }
}
