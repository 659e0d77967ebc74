using System.Numerics;
using Kelvorn.Engine.App;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVector2 = System.Numerics.Vector2;

namespace Kelvorn.Engine.Physics;

/// <summary>
/// Turns a collider's outline (in its own object's space, offset included) into fixtures on the body,
/// applying the object's scale and its placement relative to the body.
/// </summary>
public sealed class ShapeBuilder
{
    private const float MinExtent = 1e-4f;
    private readonly Collider2D _collider;
    private readonly Body _body;
    private readonly Matrix3x2 _toBody;
    private readonly float _radiusScale;

    internal ShapeBuilder(Collider2D collider, Body body, Matrix3x2 toBody, float radiusScale)
    {
        _collider = collider;
        _body = body;
        _toBody = toBody;
        _radiusScale = radiusScale;
    }

    /// <summary>An upright box (or turned by angle degrees) around a centre.</summary>
    public void AddBox(NVector2 center, NVector2 size, float angle = 0)
    {
        if (!(size.X > MinExtent && size.Y > MinExtent)) return;
        var h = size / 2;
        Span<NVector2> corners = stackalloc NVector2[4];
        corners[0] = new(-h.X, -h.Y);
        corners[1] = new(h.X, -h.Y);
        corners[2] = new(h.X, h.Y);
        corners[3] = new(-h.X, h.Y);
        if (angle != 0)
        {
            var rot = Matrix3x2.CreateRotation(angle * AetherConvert.Deg2Rad);
            for (int i = 0; i < 4; i++) corners[i] = NVector2.Transform(corners[i], rot);
        }
        for (int i = 0; i < 4; i++) corners[i] += center;
        AddPolygon(corners);
    }

    /// <summary>A convex polygon of 3 to 8 points.</summary>
    public void AddPolygon(ReadOnlySpan<NVector2> points)
    {
        if (points.Length < 3 || points.Length > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            Log.Write($"{_collider}: a polygon needs 3 to {nkast.Aether.Physics2D.Settings.MaxPolygonVertices} points, got {points.Length}; part skipped.");
            return;
        }
        var verts = new Vertices(points.Length);
        foreach (var p in points) verts.Add(ToBody(p));
        if (verts.GetArea() < MinExtent * MinExtent) return;
        // A mirrored object turns the outline clockwise.
        verts.ForceCounterClockWise();
        if (!verts.IsConvex())
        {
            Log.Write($"{_collider}: polygon part is not convex; part skipped.");
            return;
        }
        Add(new PolygonShape(verts, 1f));
    }

    public void AddCircle(NVector2 center, float radius)
    {
        float r = radius * _radiusScale;
        if (!(r > MinExtent)) return;
        var shape = new CircleShape(r, 1f) { Position = ToBody(center) };
        Add(shape);
    }

    /// <summary>Connected line segments through the points (closed when loop is set).</summary>
    public void AddChain(ReadOnlySpan<NVector2> points, bool loop = false)
    {
        if (points.Length < 2) return;
        if (points.Length == 2 && !loop)
        {
            var a = ToBody(points[0]);
            var b = ToBody(points[1]);
            if ((a - b).LengthSquared() < MinExtent * MinExtent) return;
            Add(new EdgeShape(a, b));
            return;
        }
        var verts = new Vertices(points.Length);
        foreach (var p in points)
        {
            var v = ToBody(p);
            if (verts.Count > 0 && (verts[^1] - v).LengthSquared() < MinExtent * MinExtent) continue;
            verts.Add(v);
        }
        if (verts.Count < 2) return;
        Add(new ChainShape(verts, loop && verts.Count >= 3));
    }

    private nkast.Aether.Physics2D.Common.Vector2 ToBody(NVector2 local) => NVector2.Transform(local, _toBody).ToAether();

    private void Add(Shape shape)
    {
        var fixture = _body.CreateFixture(shape);
        fixture.IsSensor = _collider.IsTrigger;
        fixture.Friction = _collider.Friction;
        fixture.Restitution = _collider.Bounciness;
        _collider.Parts.Add(new ColliderPart(_collider, fixture));
    }
}
