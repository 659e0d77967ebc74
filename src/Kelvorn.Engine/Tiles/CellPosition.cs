namespace Kelvorn.Engine.Tiles;

/// <summary>Integer coordinates of a grid cell (x right, y up).</summary>
public readonly record struct CellPosition(int X, int Y)
{
    public static CellPosition operator +(CellPosition a, CellPosition b) => new(a.X + b.X, a.Y + b.Y);

    public static CellPosition operator -(CellPosition a, CellPosition b) => new(a.X - b.X, a.Y - b.Y);

    public override string ToString() => $"({X}, {Y})";
}
