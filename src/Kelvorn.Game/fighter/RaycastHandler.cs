using System.Numerics;
using Kelvorn.Engine.Physics;

namespace Kelvorn.Game.Fighter;

/// <summary>The tag and point of a ray's hit.</summary>
public readonly record struct RaycastInfo(string Tag, Vector2 Point);

/// <summary>
/// The 2D queries the teleport, the technique controllers and the technique objects share. Masks are the
/// layers to hit. A miss is null where a caller must tell it from a hit at the origin.
/// </summary>
public static class RaycastHandler
{
    public const float FloorProbeLength = 100f;

    /// <summary>The tag and point of the first collider hit strictly nearer than maxDistance, or null.</summary>
    public static RaycastInfo? VerticalRaycast(PhysicsWorld world, Vector2 origin, Vector2 direction, float maxDistance, int mask)
    {
        var hit = world.Raycast(origin, Vector2.Normalize(direction), maxDistance, mask == 0 ? LayerTable.AllLayers : mask);
        if (!hit || hit.Distance >= maxDistance) return null;
        return new RaycastInfo(hit.SceneObject?.Tag ?? "", hit.Point);
    }

    /// <summary>The raw first hit along the ray.</summary>
    public static PhysicsHit DirectionalRayCast(PhysicsWorld world, Vector2 origin, Vector2 direction, float maxDistance, int mask) =>
        world.Raycast(origin, Vector2.Normalize(direction), maxDistance, mask);

    /// <summary>Whether any collider of the mask overlaps the circle.</summary>
    public static bool RaycastAtPosition2D(PhysicsWorld world, Vector2 atPosition, float radius, int mask) =>
        world.OverlapCircle(atPosition, radius, mask) != null;

    /// <summary>The floor straight below the point within 100 units, or null when there is none.</summary>
    public static Vector2? GetFloorPosition(PhysicsWorld world, Vector2 origin, int mask)
    {
        var hit = world.Raycast(origin, new Vector2(0, -1), FloorProbeLength, mask);
        return hit ? hit.Point : null;
    }

    public static bool OverlapBox(PhysicsWorld world, Vector2 origin, Vector2 size, int mask) =>
        world.OverlapBox(origin, size, 0, mask) != null;

    /// <summary>Where a box a little larger than the given size first touches something within 2 units, or (0, 0).</summary>
    public static Vector2 BoxRaycast(PhysicsWorld world, Vector2 origin, Vector2 size, float angle, Vector2 direction, int mask)
    {
        var hit = world.BoxCast(origin, size + new Vector2(0.05f), angle, direction, 2, mask);
        return hit ? hit.Point : Vector2.Zero;
    }

    /// <summary>Where a circle a little larger than the radius first touches something within 1 unit to the right, or (0, 0).</summary>
    public static Vector2 CircleCast(PhysicsWorld world, Vector2 origin, float radius, int mask)
    {
        var hit = world.CircleCast(origin, radius + 0.1f, new Vector2(1, 0), 1, mask);
        return hit ? hit.Point : Vector2.Zero;
    }
}
