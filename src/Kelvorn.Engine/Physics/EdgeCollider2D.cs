/*
 * Holds a polyline of at least two points and hands it to the shape builder as one chain.
 */
using System.Numerics;
using Kelvorn.Engine.App;

namespace Kelvorn.Engine.Physics;

/// <summary>An open line through points; solid from both sides, with no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0), new(0.5f, 0) };

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(IEnumerable<Vector2> points)
    {
        // Copied before the check, so later edits to the caller's collection can't change or
        // shorten the line.
        var copy = points.ToArray();
        if (copy.Length < 2)
        {
            Log.Write($"{this}: an edge needs at least 2 points, got {copy.Length}; line kept.");
            return;
        }
        _points = copy;
        ShapeChanged();
    }

    protected override void BuildShapes(ShapeBuilder builder) => builder.AddChain(_points);
}
