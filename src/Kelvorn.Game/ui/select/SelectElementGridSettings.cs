/*
 * Carries a cell size and column count that the grid uses in place of its own defaults.
 */
using System.Numerics;

namespace Kelvorn.Game.UI.Select;

public class SelectElementGridSettings
{
    public Vector2 cellSize;
    public int constraintCount = 5;

    public SelectElementGridSettings() { }

    public SelectElementGridSettings(Vector2 cellSize, int constraintCount)
    {
        this.cellSize = cellSize;
        this.constraintCount = constraintCount;
    }
}
