namespace Kelvorn.Engine.Tiles;

/// <summary>The cells from Min to Max inclusive; Empty holds none.</summary>
public readonly record struct CellBounds(CellPosition Min, CellPosition Max, bool IsEmpty = false)
{
    public static readonly CellBounds Empty = new(default, default, true);

    public int Width => IsEmpty ? 0 : Max.X - Min.X + 1;

    public int Height => IsEmpty ? 0 : Max.Y - Min.Y + 1;

    public bool Contains(CellPosition c) => !IsEmpty && c.X >= Min.X && c.X <= Max.X && c.Y >= Min.Y && c.Y <= Max.Y;
}
