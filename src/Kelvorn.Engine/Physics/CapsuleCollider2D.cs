using System.Numerics;

namespace Kelvorn.Engine.Physics;

/// <summary>
/// A capsule: a box between two half circles along the long axis. Size is the whole outline; when the
/// long side is not the longer one it is a circle of the shorter side.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection _direction = CapsuleDirection.Vertical;

    public Vector2 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; ShapeChanged(); }
    }

    protected override void BuildShapes(ShapeBuilder builder)
    {
        bool vertical = _direction == CapsuleDirection.Vertical;
        float across = vertical ? _size.X : _size.Y;
        float along = vertical ? _size.Y : _size.X;
        float r = across / 2;
        float straight = along - across;
        if (straight <= 1e-4f)
        {
            builder.AddCircle(Vector2.Zero, MathF.Max(r, along / 2));
            return;
        }
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        builder.AddBox(Vector2.Zero, vertical ? new Vector2(across, straight) : new Vector2(straight, across));
        builder.AddCircle(axis * (straight / 2), r);
        builder.AddCircle(-axis * (straight / 2), r);
    }
}
