/*
 * Looks up effects by name and emblems by position, returning null when nothing matches.
 */
namespace Kelvorn.Game.Look;

/// <summary>Named effects and defeat emblems.</summary>
[Serializable]
public class EffectDatabase
{
    [Serializable]
    public class DatabaseElement
    {
        public string hash = "";
        public EffectProperty property = new();
    }

    public List<DatabaseElement> database = new();
    public List<EffectProperty> defeatEmblems = new();

    public EffectProperty? Get(string hash)
    {
        // Exact match in list order, so the first of two entries with equal hashes wins.
        foreach (var e in database) if (e.hash == hash) return e.property;
        return null;
    }

    public EffectProperty? GetDefeatEmblem(int index) => index >= 0 && index < defeatEmblems.Count ? defeatEmblems[index] : null;
}
