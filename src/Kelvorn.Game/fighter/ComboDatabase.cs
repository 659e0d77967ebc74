namespace Kelvorn.Game.Fighter;

/// <summary>A race's melee combo steps, found by key when a hit is received.</summary>
[Serializable]
public class ComboDatabase
{
    public List<ComboProperty> database = new();

    /// <summary>The first step whose key equals the hash, or null.</summary>
    public ComboProperty? GetProperty(string hash)
    {
        foreach (var c in database) if (c.hashCode == hash) return c;
        return null;
    }
}
