namespace Kelvorn.Game.Look.Effects;

/// <summary>Named effects ("LevelUP"), defeat emblems, and the pool's lists per effect type.</summary>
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
    /// <summary>The effect pool's lists, one per type.</summary>
    public List<EffectData> effectData = new();

    public EffectProperty? Get(string hash)
    {
        foreach (var e in database) if (e.hash == hash) return e.property;
        return null;
    }

    /// <summary>The emblem at the index, the last past the end; null when there are none.</summary>
    public EffectProperty? GetDefeatEmblem(int index) => defeatEmblems.Count == 0 ? null : defeatEmblems[Math.Clamp(index, 0, defeatEmblems.Count - 1)];

    public EffectData? GetEffectData(EffectType type) => effectData.Find(d => d.type == type);
}
