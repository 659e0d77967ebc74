/*
 * Holds the name and description of one training, identified by its attribute; both texts start
 * empty.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A training's texts.</summary>
public sealed class DBTraining
{
    [JsonProperty("attribute_id")] public AttributeType attributeType;
    [JsonProperty("name")] public string name = "";
    [JsonProperty("description")] public string description = "";
}
