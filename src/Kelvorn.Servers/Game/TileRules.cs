using System.Numerics;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Servers.Game;

/// <summary>
/// Who may damage a destructible tile: a live fighter whose own cast of a tile-breaking technique is still
/// about and reaches the cell. Each cast breaks at most its impact's cells, so tiles go no faster than
/// the casts that pay for them.
/// </summary>
public static class TileRules
{
    /// <summary>World units of one map cell; the maps' tile grids sit at the origin.</summary>
    public const float CellSize = 0.5f;

    public static Vector2 Centre(TileCell cell) => new((cell.x + 0.5f) * CellSize, (cell.y + 0.5f) * CellSize);

    public static bool MayDamage(RoomFighter? dealer, TileCell cell, double now, out string why)
    {
        why = "";
        if (dealer is not { Alive: true })
        {
            why = "the sender has no live fighter";
            return false;
        }
        if (!dealer.Techniques.TakeTile(now, Centre(cell)))
        {
            why = $"no cast of the fighter breaks tiles or reaches cell ({cell.x}, {cell.y})";
            return false;
        }
        return true;
    }
}
