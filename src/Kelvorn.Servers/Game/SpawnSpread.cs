using System.Numerics;

namespace Kelvorn.Servers.Game;

/// <summary>
/// Where a match fighter appears when its client names no spot: one of the room's spots spread left and right of
/// its spawn point, the one farthest from every fighter already standing, so two players never share a spot.
/// The spots stand a little above the spawn point: a fighter drops onto whatever ground is under it.
/// </summary>
public static class SpawnSpread
{
    /// <summary>Sideways offsets of the spots from the room's spawn point, in world units, in the order they are tried.</summary>
    public static readonly float[] Offsets = [-6f, 6f, -3f, 3f, -9f, 9f, 0f, -12f, 12f];

    /// <summary>Height of the spots over the spawn point, in world units.</summary>
    public const float Lift = 1.5f;

    public static Vector2 Spot(int index, Vector2 spawnPoint) =>
        spawnPoint + new Vector2(Offsets[((index % Offsets.Length) + Offsets.Length) % Offsets.Length], Lift);

    /// <summary>The spot farthest from the others (the first spot when nobody stands); ties go to the earlier spot.</summary>
    public static Vector2 Pick(Vector2 spawnPoint, IEnumerable<Vector2> others)
    {
        var taken = others.ToList();
        if (taken.Count == 0) return Spot(0, spawnPoint);
        Vector2 best = Spot(0, spawnPoint);
        float bestDistance = -1;
        for (int i = 0; i < Offsets.Length; i++)
        {
            var spot = Spot(i, spawnPoint);
            float nearest = taken.Min(o => Vector2.Distance(o, spot));
            if (nearest > bestDistance + 0.01f)
            {
                best = spot;
                bestDistance = nearest;
            }
        }
        return best;
    }
}
