using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Rendering;

/// <summary>
/// Packs generated images into one point-filtered texture (rows of shelves, tallest first, with a
/// transparent gap so point sampling never reads a neighbour) and makes a sprite for each.
/// </summary>
public sealed class SpriteAtlasBuilder
{
    private readonly List<(string Name, ImageBuilder Image, Vector2 Pivot, float Ppu)> _items = new();

    /// <summary>Width the shelves wrap at, in pixels.</summary>
    public int MaxWidth { get; init; } = 1024;

    public int Padding { get; init; } = 1;

    public SpriteAtlasBuilder Add(string name, ImageBuilder image, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (image.Width + 2 * Padding > MaxWidth) throw new ArgumentException($"Image '{name}' is wider than the atlas.", nameof(image));
        _items.Add((name, image, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit));
        return this;
    }

    /// <summary>Packs the images; the sprites are keyed by the names given to Add.</summary>
    public (Texture Texture, Dictionary<string, Sprite> Sprites) Build(string key)
    {
        if (_items.Count == 0) throw new InvalidOperationException("The atlas has no images.");
        var order = _items.Select((item, index) => (item, index)).OrderByDescending(x => x.item.Image.Height).ThenBy(x => x.index).ToList();
        var places = new RectI[_items.Count];
        int x = Padding, y = Padding, shelf = 0, width = 0;
        foreach (var (item, index) in order)
        {
            if (x + item.Image.Width + Padding > MaxWidth)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            places[index] = new RectI(x, y, item.Image.Width, item.Image.Height);
            x += item.Image.Width + Padding;
            shelf = Math.Max(shelf, item.Image.Height);
            width = Math.Max(width, x);
        }
        int height = y + shelf + Padding;
        var canvas = new ImageBuilder(width, height);
        for (int i = 0; i < _items.Count; i++) canvas.Blit(_items[i].Image, places[i].X, places[i].Y);
        var texture = canvas.ToTexture(key);
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int i = 0; i < _items.Count; i++)
            sprites[_items[i].Name] = new Sprite(_items[i].Name, texture, places[i], _items[i].Pivot, _items[i].Ppu);
        return (texture, sprites);
    }
}
