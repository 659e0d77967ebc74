/*
 * Bridges Vector2 and JSON with two floats; despite the name there is no z. The implicit
 * conversions let either type be passed where the other is expected.
 */
using System.Numerics;
using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>A position in JSON as {"x","y"}.</summary>
[Serializable]
public struct SerializableVector3
{
    [JsonProperty("x", Order = 0)] public float x;
    [JsonProperty("y", Order = 1)] public float y;

    public SerializableVector3(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine: 1.5 and 2 give [1.5, 2].
    /// </summary>
    public override readonly string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}, {1}]", x, y);

    public static implicit operator Vector2(SerializableVector3 v) => new(v.x, v.y);

    public static implicit operator SerializableVector3(Vector2 v) => new(v.X, v.Y);
}
