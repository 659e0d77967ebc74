using System.Numerics;
using Kelvorn.Game.UI.Select;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The heights the grid pickers open at: one row, two rows, or the tallest from fifteen items on.</summary>
public static class PickerWindows
{
    public const int Columns = 5;
    public static WindowSettings Min = new(0, 170, 100);
    public static WindowSettings Double = new(0, 250, 180);
    public static WindowSettings Max = new(0, 330, 260);

    public static SelectElementWindowSettings Settings(int items)
        => new(Min, items / Columns >= 3 ? Max : Double);

    public static SelectElementGridSettings Grid(Vector2 cellSize) => new(cellSize, Columns);
}
