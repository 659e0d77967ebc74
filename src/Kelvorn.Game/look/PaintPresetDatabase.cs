namespace Kelvorn.Game.Look;

/// <summary>Paint recipes by id; the lookup is built on first use and again after ForceRefresh.</summary>
[Serializable]
public class PaintPresetDatabase
{
    public List<PaintPreset> presets = new();
    private Dictionary<int, PaintPreset>? _lookup;

    public void Initialize()
    {
        _lookup = new Dictionary<int, PaintPreset>();
        foreach (var p in presets) _lookup.TryAdd(p.id, p);
    }

    public void ForceRefresh() => Initialize();

    public PaintPreset? GetById(int id)
    {
        if (_lookup == null) Initialize();
        return _lookup!.TryGetValue(id, out var p) ? p : null;
    }

    public List<PaintPreset> GetAll() => presets;
}
