using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Kelvorn.Engine.Physics;

/// <summary>One library fixture of a collider, with its distance proxies built once for queries.</summary>
internal sealed class ColliderPart
{
    public ColliderPart(Collider2D owner, Fixture fixture)
    {
        Owner = owner;
        Fixture = fixture;
        var shape = fixture.Shape;
        Proxies = new DistanceProxy[shape.ChildCount];
        for (int i = 0; i < Proxies.Length; i++) Proxies[i] = new DistanceProxy(shape, i);
        // Polygons carry a thin skin for the solver; queries measure the real outline.
        QueryRadius = shape.ShapeType == ShapeType.Circle ? shape.Radius : 0f;
        fixture.Tag = this;
    }

    public Collider2D Owner { get; }

    public Fixture Fixture { get; }

    public DistanceProxy[] Proxies { get; }

    public float QueryRadius { get; }

    /// <summary>Brings the query outline up to date after the polygon's corners were moved in place (same count).</summary>
    public void PolygonReshaped()
    {
        var corners = ((PolygonShape)Fixture.Shape).Vertices;
        var outline = ProxyVertices(ref Proxies[0]);
        for (int i = 0; i < outline.Length; i++) outline[i] = corners[i];
    }

    // The library keeps a proxy's corners to itself; it copies them from the shape when made.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref nkast.Aether.Physics2D.Common.Vector2[] ProxyVertices(ref DistanceProxy proxy);

    public static Collider2D? ColliderOf(Fixture f) => (f.Tag as ColliderPart)?.Owner;
}
