using System.Numerics;

namespace Kelvorn.Engine.Physics;

/// <summary>A circle; scaled by the larger of its object's scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    protected override void BuildShapes(ShapeBuilder builder) => builder.AddCircle(Vector2.Zero, _radius);
}
