using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Tiles;

/// <summary>What a cell holds: a sprite with a tint, shared by every cell that uses it.</summary>
public sealed class Tile
{
    public Tile(string name, Sprite? sprite, Color? color = null)
    {
        Name = name;
        Sprite = sprite;
        Color = color ?? Color.White;
    }

    public string Name { get; }

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; }

    public override string ToString() => Name;
}
