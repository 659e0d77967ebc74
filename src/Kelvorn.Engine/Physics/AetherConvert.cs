/*
 * Copies vector components across unchanged, with no unit scaling; angles need the factors because
 * transforms hold degrees while physics bodies take radians.
 */
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Kelvorn.Engine.Physics;

/// <summary>Conversions between our vectors and the physics library's.</summary>
internal static class AetherConvert
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVector2 ToAether(this NVector2 v) => new(v.X, v.Y);

    public static NVector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
