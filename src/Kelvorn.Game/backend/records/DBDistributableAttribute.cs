using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An attribute that takes points.</summary>
public sealed class DBDistributableAttribute
{
    [JsonProperty("attribute_id")] public AttributeType attributeType;
}
