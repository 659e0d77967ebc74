using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A pet won from a chest.</summary>
public sealed class DBChestPet
{
    [JsonProperty("pet_id")] public int pet_id;
    [JsonProperty("pet_classification")] public int pet_classification;
}
