/*
 * Holds an outline and turns it into convex polygon parts for the physics body. SetPoints swaps
 * the outline and signals the change through ShapeChanged; BuildShapes reads it and passes either
 * the whole outline or its convex pieces to the ShapeBuilder. An outline that crosses itself, or
 * whose splitting throws, is logged and yields no shapes.
 */
using System.Numerics;
using Kelvorn.Engine.App;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using NVector2 = System.Numerics.Vector2;

namespace Kelvorn.Engine.Physics;

/// <summary>A closed outline; concave or many-pointed outlines are split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private NVector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f) };

    /// <summary>The outline in the object's space, in either winding.</summary>
    public IReadOnlyList<NVector2> Points => _points;

    public void SetPoints(IEnumerable<NVector2> points)
    {
        // The copy keeps later edits to the caller's collection out of the stored outline.
        var copy = points.ToArray();
        if (copy.Length < 3)
        {
            Log.Write($"{this}: a polygon needs at least 3 points, got {copy.Length}; outline kept.");
            return;
        }
        _points = copy;
        ShapeChanged();
    }

    protected override void BuildShapes(ShapeBuilder builder)
    {
        var verts = new Vertices(_points.Length);
        foreach (var p in _points) verts.Add(p.ToAether());
        // The partition below works on counter-clockwise outlines, while Points may have either
        // winding.
        verts.ForceCounterClockWise();
        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
        {
            // The raw points will do here, because AddPolygon reverses a clockwise outline itself
            // after applying the object's transform.
            builder.AddPolygon(_points);
            return;
        }
        if (!verts.IsSimple())
        {
            Log.Write($"{this}: polygon outline crosses itself; no outline built.");
            return;
        }
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception ex)
        {
            Log.Exception($"{this}: splitting the polygon", ex);
            return;
        }
        // Sized to the most corners AddPolygon accepts, and reused for each piece.
        Span<NVector2> buffer = stackalloc NVector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
        foreach (var piece in pieces)
        {
            int n = Math.Min(piece.Count, buffer.Length);
            for (int i = 0; i < n; i++) buffer[i] = piece[i].ToNumerics();
            builder.AddPolygon(buffer[..n]);
        }
    }
}
