/*
 * Forms the JSON behind FighterSpawnValues.PetData; with no bonuses added, attributes is written
 * as [] rather than null.
 */
using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>The equipped pet sent at spawn.</summary>
public sealed class NetworkPet
{
    [JsonProperty("petId", Order = 0)] public int petId;
    [JsonProperty("classification", Order = 1)] public int classification;
    [JsonProperty("attributes", Order = 2)] public List<AttributeFactor> attributes = new();
}
