namespace Kelvorn.Game.Look.Paint;

/// <summary>Paint recipes by id; the lookup is built on first use and again after ForceRefresh. The first entry with an id wins.</summary>
[Serializable]
public class PaintPresetDatabase
{
    public List<PaintPreset> presets = new();
    private Dictionary<int, PaintPreset>? _lookup;
    private bool _initialized;

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _lookup = new Dictionary<int, PaintPreset>();
        foreach (var p in presets)
            if (p != null) _lookup.TryAdd(p.id, p);
    }

    public void ForceRefresh()
    {
        _lookup = null;
        _initialized = false;
        Initialize();
    }

    public PaintPreset? GetById(int id)
    {
        Initialize();
        return _lookup!.TryGetValue(id, out var p) ? p : null;
    }

    public List<PaintPreset> GetAll() => presets;
}
