/*
 * Ties a point count to an attribute, which is read as an enum value from attribute_id.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>Points put into one attribute.</summary>
public sealed class DBDistributedPoints
{
    [JsonProperty("attribute_id")] public AttributeType attributeType;
    [JsonProperty("points")] public int points;
}
