namespace Kelvorn.Engine.Physics;

/// <summary>A rectangle of whole cells: first column and row, and its size in cells.</summary>
public readonly record struct CellRect(int X, int Y, int Width, int Height);
