/*
 * Pairs an attribute id with its value; an absent id stays 0, no named attribute.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An attribute bonus.</summary>
public sealed class DBAttribute
{
    [JsonProperty("attribute_id")] public AttributeType attributeType;
    [JsonProperty("value")] public float value;
}
