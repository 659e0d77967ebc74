namespace Kelvorn.Game.Look.Effects;

/// <summary>Shape visual presets by id; the lookup is built on first use and again after ForceRefresh. The first entry with an id wins.</summary>
[Serializable]
public class ShapeVisualPresetDatabase
{
    public List<ShapeVisualPreset> presets = new();
    private Dictionary<int, ShapeVisualPreset>? _presetById;
    private bool _initialized;

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _presetById = new Dictionary<int, ShapeVisualPreset>();
        foreach (var p in presets)
            if (p != null) _presetById.TryAdd(p.id, p);
    }

    public void ForceRefresh()
    {
        _presetById = null;
        _initialized = false;
        Initialize();
    }

    public ShapeVisualPreset? GetById(int id)
    {
        Initialize();
        return _presetById!.TryGetValue(id, out var p) ? p : null;
    }

    public List<ShapeVisualPreset> GetAllPresets() => presets;
}
