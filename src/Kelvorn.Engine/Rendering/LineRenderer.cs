/*
 * Keeps an editable list of points and, on each Submit, turns it into parallel arrays of world
 * position, width and colour for the sink. Setters only store values; the transform and the blend
 * are worked out at submit time, so edits need no rebuild call. RenderWorld calls Submit in draw
 * order, and only while HasContent is true.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Rendering;

/// <summary>A polyline through points (world space, or local to the object), width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector2> _points = new();
    /// <summary>
    /// Scratch buffers reused between submits; index i in all three describes the same point, so
    /// they must grow together.
    /// </summary>
    private Vector2[] _world = new Vector2[8];
    private float[] _widths = new float[8];
    private Color[] _colors = new Color[8];

    /// <summary>Points are world positions when true, else local to the transform.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    public int PositionCount
    {
        get => _points.Count;
        set
        {
            // A negative count empties the line; growing pads with points at zero.
            if (value < 0) value = 0;
            while (_points.Count > value) _points.RemoveAt(_points.Count - 1);
            while (_points.Count < value) _points.Add(Vector2.Zero);
        }
    }

    public Vector2 GetPosition(int index) => _points[index];

    public void SetPosition(int index, Vector2 point) => _points[index] = point;

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        _points.Clear();
        foreach (var p in points) _points.Add(p);
    }

    public override bool HasContent => _points.Count >= 2;

    public override void Submit(IDrawSink sink)
    {
        int n = _points.Count;
        if (n < 2) return;
        if (_world.Length < n)
        {
            // At least doubles, so 9 points give 16 slots and 20 give 20.
            int size = Math.Max(n, _world.Length * 2);
            Array.Resize(ref _world, size);
            Array.Resize(ref _widths, size);
            Array.Resize(ref _colors, size);
        }
        var m = Transform.LocalToWorld;
        for (int i = 0; i < n; i++)
        {
            // Blends by index, not distance; n is at least 2 here, so the divisor is never zero.
            // Three points get 0, 0.5 and 1.
            float t = (float)i / (n - 1);
            _world[i] = UseWorldSpace ? _points[i] : Vector2.Transform(_points[i], m);
            _widths[i] = StartWidth + (EndWidth - StartWidth) * t;
            _colors[i] = Color.Lerp(StartColor, EndColor, t);
        }
        // Cut to n, since later slots may hold values from a longer line.
        sink.DrawPolyline(_world.AsSpan(0, n), _widths.AsSpan(0, n), _colors.AsSpan(0, n), Loop, SharedMaterial);
    }
}
