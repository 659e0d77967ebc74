namespace Kelvorn.Engine.Graphics;

/// <summary>
/// A picture known by key: its size and, once uploaded by the drawing backend, the backend's handle.
/// Pixels may stay on the CPU side (generated art) until a backend uploads them.
/// </summary>
public sealed class Texture : IDisposable
{
    public Texture(string key, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        if (rgba != null && rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Key = key;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Key { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, rows from the top; null when only the backend holds the pixels.</summary>
    public byte[]? Pixels { get; set; }

    /// <summary>Point (nearest) filtering; generated art uses it.</summary>
    public bool PointFilter { get; set; } = true;

    /// <summary>The drawing backend's object for this texture, set when uploaded.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Bumped when Pixels change so the backend uploads again.</summary>
    public int Version { get; private set; }

    public void MarkPixelsChanged() => Version++;

    /// <summary>Called by the backend to free its handle.</summary>
    public Action<Texture>? ReleaseBackend { get; set; }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        ReleaseBackend?.Invoke(this);
        BackendHandle = null;
    }

    public override string ToString() => $"{Key} {Width}x{Height}";
}
