namespace Kelvorn.Game.Fighter;

/// <summary>A race's list of combo steps, where victims and proxies look an attacker's step up by its key.</summary>
[Serializable]
public class ComboDatabase
{
    public List<ComboProperty> database = new();

    public ComboProperty? GetProperty(string hash)
    {
        foreach (var p in database) if (p.hashCode == hash) return p;
        return null;
    }
}
