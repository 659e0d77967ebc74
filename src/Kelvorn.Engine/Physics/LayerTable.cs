namespace Kelvorn.Engine.Physics;

/// <summary>
/// The 32 layers: their names and which pairs of layers collide (every pair does until told otherwise).
/// The matrix is symmetric; changing it refilters existing contacts at the next step.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly string[] _names = new string[Count];
    private readonly uint[] _collides = new uint[Count];

    public LayerTable()
    {
        for (int i = 0; i < Count; i++)
        {
            _names[i] = "";
            _collides[i] = uint.MaxValue;
        }
        _names[0] = "Default";
    }

    /// <summary>Raised by every matrix change; lets the world know to refilter.</summary>
    internal int Version { get; private set; }

    /// <summary>Names a layer; an empty name clears it.</summary>
    public void SetName(int layer, string name)
    {
        Check(layer);
        ArgumentNullException.ThrowIfNull(name);
        _names[layer] = name;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    /// <summary>The layer with that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public bool Collides(int a, int b) => (uint)a < Count && (uint)b < Count && (_collides[a] & (1u << b)) != 0;

    /// <summary>Makes the two layers pass through each other (or collide again).</summary>
    public void IgnoreCollision(int a, int b, bool ignore = true)
    {
        Check(a);
        Check(b);
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        Version++;
    }

    public bool IsCollisionIgnored(int a, int b) => !Collides(a, b);

    /// <summary>The mask of layers that this layer collides with.</summary>
    public int GetCollisionMask(int layer)
    {
        Check(layer);
        return (int)_collides[layer];
    }

    public void SetCollisionMask(int layer, int mask)
    {
        Check(layer);
        for (int other = 0; other < Count; other++) IgnoreCollision(layer, other, (mask & (1 << other)) == 0);
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }
}
