using System.Numerics;

namespace Kelvorn.Engine.Physics;

/// <summary>One point where two colliders touch; the normal points from the other collider toward this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
