/*
 * Gives physics tests a headless host, its physics world and short ways to place fixed ground and
 * moving boxes. Tests create it first, place objects on its host, advance time with Steps and
 * dispose it at the end, which disposes the host.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Physics;

/// <summary>A headless host with a physics world and helpers to place bodies and geometry.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsFixture()
    {
        Host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        World = PhysicsWorld.Of(Host);
    }

    public EngineHost Host { get; }

    public PhysicsWorld World { get; }

    /// <summary>
    /// Time moves only through this call; 50 steps are one second.
    /// </summary>
    public void Steps(int n) => Host.StepFrames(n, Step);

    /// <summary>
    /// Has no rigid body, so it stays where it is put.
    /// </summary>
    public SceneObject Ground(Vector2 center, Vector2 size, int layer = 0, string name = "ground")
    {
        var o = new SceneObject(name, host: Host) { Layer = layer };
        o.Transform.Position = center;
        o.AddComponent<BoxCollider2D>().Size = size;
        return o;
    }

    public (SceneObject Obj, RigidBody2D Body) Box(Vector2 position, Vector2 size, float gravityScale = 1, string name = "box")
    {
        var o = new SceneObject(name, host: Host);
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody2D>();
        rb.GravityScale = gravityScale;
        // Keeps the box upright, so its resting height is half its size above the surface and can
        // be compared with a plain number.
        rb.FreezeRotation = true;
        o.AddComponent<BoxCollider2D>().Size = size;
        return (o, rb);
    }

    public void Dispose() => Host.Dispose();
}
