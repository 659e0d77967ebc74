using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Rendering;

/// <summary>
/// A shader with named colour, float and texture values. Renderers share one unless they ask for a
/// copy; Version changes whenever a value does, so the backend knows when to upload.
/// </summary>
public sealed class Material
{
    /// <summary>Name of the texture value that replaces the sprite's own texture when set.</summary>
    public const string MainTexture = "_MainTex";

    private readonly List<MaterialValue> _values = new();

    public Material(ShaderSource? shader, string? name = null)
    {
        Shader = shader;
        Name = name ?? shader?.Key ?? "Plain";
    }

    /// <summary>A copy with the same shader and values.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        _values.AddRange(source._values);
    }

    public string Name { get; set; }

    /// <summary>Null draws with the backend's plain shader.</summary>
    public ShaderSource? Shader { get; }

    public int Version { get; private set; }

    // Where a palette keeps this material's slot colours; never copied, since a copy is a new colour set.
    internal object? PaletteEntry;

    public IReadOnlyList<MaterialValue> Values => _values;

    public Material Copy() => new(this);

    public void SetColor(string name, Color value) => Set(new MaterialValue(name, MaterialValueKind.Color, value, 0, null));

    public void SetFloat(string name, float value) => Set(new MaterialValue(name, MaterialValueKind.Float, default, value, null));

    public void SetTexture(string name, Texture? value) => Set(new MaterialValue(name, MaterialValueKind.Texture, default, 0, value));

    public Color GetColor(string name, Color fallback = default) => TryFind(name, MaterialValueKind.Color, out var v) ? v.Color : fallback;

    public float GetFloat(string name, float fallback = 0) => TryFind(name, MaterialValueKind.Float, out var v) ? v.Float : fallback;

    public Texture? GetTexture(string name) => TryFind(name, MaterialValueKind.Texture, out var v) ? v.Texture : null;

    public bool HasValue(string name)
    {
        for (int i = 0; i < _values.Count; i++) if (_values[i].Name == name) return true;
        return false;
    }

    private bool TryFind(string name, MaterialValueKind kind, out MaterialValue value)
    {
        for (int i = 0; i < _values.Count; i++)
        {
            if (_values[i].Name == name && _values[i].Kind == kind) { value = _values[i]; return true; }
        }
        value = default;
        return false;
    }

    private void Set(MaterialValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(value.Name);
        Version++;
        for (int i = 0; i < _values.Count; i++)
        {
            if (_values[i].Name != value.Name) continue;
            _values[i] = value;
            return;
        }
        _values.Add(value);
    }

    public override string ToString() => Name;
}

public enum MaterialValueKind { Color, Float, Texture }

/// <summary>One named value of a material.</summary>
public readonly record struct MaterialValue(string Name, MaterialValueKind Kind, Color Color, float Float, Texture? Texture);
