using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An owned pet; its network id travels as "id".</summary>
public sealed class DBPetData
{
    [JsonProperty("id")] public int networkId;
    [JsonProperty("pet_id")] public int petId;
    [JsonProperty("pet_classifications_id")] public PetClassification classification;
    [JsonProperty("pet")] public DBPet? pet;
    [JsonProperty("attributes")] public List<DBAttribute> attributes = new();
}
