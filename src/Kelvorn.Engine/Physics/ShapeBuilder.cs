using System.Numerics;
using Kelvorn.Engine.App;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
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
    private Body _body;
    private Matrix3x2 _toBody;
    private float _radiusScale;

    internal ShapeBuilder(Collider2D collider, Body body, Matrix3x2 toBody, float radiusScale)
    {
        _collider = collider;
        _body = body;
        Reset(body, toBody, radiusScale);
    }

    /// <summary>Points the builder at the body and placement of the collider's next build (a collider keeps one builder).</summary>
    internal void Reset(Body body, Matrix3x2 toBody, float radiusScale)
    {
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
        Span<AVector2> corners = stackalloc AVector2[points.Length];
        for (int i = 0; i < points.Length; i++) corners[i] = ToBody(points[i]);
        float area = SignedArea(corners);
        if (MathF.Abs(area) < MinExtent * MinExtent) return;
        // A mirrored object turns the outline clockwise.
        if (area < 0) corners.Reverse();
        if (!IsConvex(corners))
        {
            Log.Write($"{_collider}: polygon part is not convex; part skipped.");
            return;
        }
        if (_collider.TakeSparePolygon(corners.Length) is { } spare)
        {
            Reshape(spare, corners);
            Attach(spare);
            return;
        }
        var verts = new Vertices(corners.Length);
        foreach (var c in corners) verts.Add(c);
        Add(new PolygonShape(verts, 1f));
    }

    private static float SignedArea(ReadOnlySpan<AVector2> p)
    {
        float twice = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            twice += a.X * b.Y - a.Y * b.X;
        }
        return twice / 2;
    }

    /// <summary>Every other corner lies strictly to the left of each edge (counter-clockwise and convex, no three in a line).</summary>
    private static bool IsConvex(ReadOnlySpan<AVector2> p)
    {
        if (p.Length == 3) return true;
        for (int i = 0; i < p.Length; i++)
        {
            var edge = p[(i + 1) % p.Length] - p[i];
            for (int j = 0; j < p.Length; j++)
            {
                if (j == i || j == (i + 1) % p.Length) continue;
                var to = p[j] - p[i];
                if (edge.X * to.Y - edge.Y * to.X <= 0f) return false;
            }
        }
        return true;
    }

    /// <summary>Moves a spare polygon part's corners, normals, mass and query outline to the new corners, in place.</summary>
    private static void Reshape(ColliderPart part, ReadOnlySpan<AVector2> corners)
    {
        var poly = (PolygonShape)part.Fixture.Shape;
        for (int i = 0; i < corners.Length; i++)
        {
            poly.Vertices[i] = corners[i];
            var edge = corners[(i + 1) % corners.Length] - corners[i];
            var normal = new AVector2(edge.Y, -edge.X);
            normal.Normalize();
            poly.Normals[i] = normal;
        }
        // Setting the density recomputes the centroid and mass from the corners.
        poly.Density = poly.Density;
        part.PolygonReshaped();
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

    private void Attach(ColliderPart part)
    {
        var fixture = part.Fixture;
        fixture.IsSensor = _collider.IsTrigger;
        fixture.Friction = _collider.Friction;
        fixture.Restitution = _collider.Bounciness;
        _body.Add(fixture);
        _collider.Parts.Add(part);
    }
}
