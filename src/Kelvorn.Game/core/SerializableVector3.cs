/*
 * Carries a point as two named floats and converts implicitly to and from Vector2, so either type
 * can be assigned to the other.
 */
using System.Numerics;
using Newtonsoft.Json;

namespace Kelvorn.Game.Core;

/// <summary>A two-component point carried in JSON messages as {"x", "y"}.</summary>
[Serializable]
public struct SerializableVector3
{
    [JsonProperty("x")] public float x;
    [JsonProperty("y")] public float y;

    public SerializableVector3(float rX, float rY)
    {
        x = rX;
        y = rY;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: 1.5 and 2 give "[1.5, 2]" whatever the system
    /// language.
    /// </summary>
    public override readonly string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}, {1}]", x, y);

    public static implicit operator Vector2(SerializableVector3 v) => new(v.x, v.y);

    public static implicit operator SerializableVector3(Vector2 v) => new(v.X, v.Y);
}
