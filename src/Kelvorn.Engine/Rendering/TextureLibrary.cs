using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Rendering;

/// <summary>Textures by key, made by code from RGBA pixels or loaded through the asset system.</summary>
public sealed class TextureLibrary
{
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);

    public int Count => _textures.Count;

    /// <summary>Adds or replaces the texture under its key; a replaced texture is disposed.</summary>
    public Texture Add(Texture texture)
    {
        if (_textures.TryGetValue(texture.Key, out var old) && !ReferenceEquals(old, texture)) old.Dispose();
        _textures[texture.Key] = texture;
        return texture;
    }

    /// <summary>Makes a texture from RGBA bytes (rows from the top) and adds it.</summary>
    public Texture Create(string key, int width, int height, byte[] rgba, bool pointFilter = true)
        => Add(new Texture(key, width, height, rgba) { PointFilter = pointFilter });

    public bool TryGet(string key, out Texture texture) => _textures.TryGetValue(key, out texture!);

    public Texture? Get(string key)
    {
        if (_textures.TryGetValue(key, out var t)) return t;
        Log.Write($"Texture '{key}' is not known.");
        return null;
    }

    public bool Contains(string key) => _textures.ContainsKey(key);

    /// <summary>Removes and disposes the texture.</summary>
    public bool Remove(string key)
    {
        if (!_textures.Remove(key, out var t)) return false;
        t.Dispose();
        return true;
    }

    public IEnumerable<Texture> All => _textures.Values;
}
