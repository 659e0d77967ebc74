using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: a point is laid whenever the object has moved MinVertexDistance,
/// and each point lives Time seconds. Width and colour run from the head (start) to the tail (end).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private const int Capacity = 256;

    private readonly Vector2[] _points = new Vector2[Capacity + 1];
    private readonly float[] _ages = new float[Capacity + 1];
    private readonly float[] _widths = new float[Capacity + 1];
    private readonly Color[] _colors = new Color[Capacity + 1];
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>When false, no new points are laid; old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points laid and still alive (not counting the head at the object).</summary>
    public int PointCount => _count;

    public Vector2 GetPoint(int index) => _points[index];

    public void Clear() => _count = 0;

    internal protected override bool NeedsSimulation => true;

    public override bool HasContent => _count >= 1;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _count = 0;
    }

    internal protected override void Simulate(float dt)
    {
        // Points are kept oldest first.
        int dead = 0;
        for (int i = 0; i < _count; i++)
        {
            _ages[i] += dt;
            if (_ages[i] >= Time) dead = i + 1;
        }
        if (dead > 0)
        {
            Array.Copy(_points, dead, _points, 0, _count - dead);
            Array.Copy(_ages, dead, _ages, 0, _count - dead);
            _count -= dead;
        }
        if (!Emitting) return;
        var head = Transform.Position;
        if (_count > 0 && Vector2.Distance(_points[_count - 1], head) < MinVertexDistance) return;
        if (_count == Capacity)
        {
            Array.Copy(_points, 1, _points, 0, _count - 1);
            Array.Copy(_ages, 1, _ages, 0, _count - 1);
            _count--;
        }
        _points[_count] = head;
        _ages[_count] = 0;
        _count++;
    }

    public override void Submit(IDrawSink sink)
    {
        if (_count < 1) return;
        // The object's current position is the head, after the laid points.
        int n = _count + 1;
        _points[_count] = Transform.Position;
        float life = Time <= 0 ? 1 : Time;
        for (int i = 0; i < n; i++)
        {
            float age = i == _count ? 0 : _ages[i];
            float t = Math.Clamp(age / life, 0, 1);
            _widths[i] = StartWidth + (EndWidth - StartWidth) * t;
            _colors[i] = Color.Lerp(StartColor, EndColor, t);
        }
        sink.DrawPolyline(_points.AsSpan(0, n), _widths.AsSpan(0, n), _colors.AsSpan(0, n), false, SharedMaterial);
    }
}
