using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Physics;

/// <summary>
/// A query result: where the ray or shape first touched a collider, the surface normal there, how far it
/// travelled and which fraction of the asked distance that is. Default when nothing was hit.
/// </summary>
public readonly record struct PhysicsHit(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public bool Hit => Collider != null;

    public SceneObject? SceneObject => Collider?.SceneObject;

    public Transform? Transform => Collider?.Transform;

    public RigidBody2D? Body => Collider?.AttachedBody;

    public static implicit operator bool(PhysicsHit hit) => hit.Collider != null;
}
