namespace Kelvorn.Game.Look;

/// <summary>Shape visual presets by id; the lookup is built on first use and again after ForceRefresh.</summary>
[Serializable]
public class ShapeVisualPresetDatabase
{
    public List<ShapeVisualPreset> presets = new();
    private Dictionary<int, ShapeVisualPreset>? _presetById;

    public void Initialize()
    {
        _presetById = new Dictionary<int, ShapeVisualPreset>();
        foreach (var p in presets) _presetById.TryAdd(p.id, p);
    }

    public void ForceRefresh() => Initialize();

    public ShapeVisualPreset? GetById(int id)
    {
        if (_presetById == null) Initialize();
        return _presetById!.TryGetValue(id, out var p) ? p : null;
    }

    public List<ShapeVisualPreset> GetAllPresets() => presets;
}
