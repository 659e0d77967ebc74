/*
 * Supplies one box centred on the collider's origin; a changed size rebuilds the fixtures at once
 * while attached, an equal one does nothing.
 */
using System.Numerics;

namespace Kelvorn.Engine.Physics;

/// <summary>An upright box (turned with its object).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    protected override void BuildShapes(ShapeBuilder builder) => builder.AddBox(Vector2.Zero, _size);
}
