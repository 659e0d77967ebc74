/*
 * Describes a pet kind, nested in DBPetData; petId is read from "id" here, not from "pet_id".
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A pet kind.</summary>
public sealed class DBPet
{
    [JsonProperty("id")] public int petId;
    [JsonProperty("name")] public string name = "";
    [JsonProperty("description")] public string description = "";
    [JsonProperty("pet_rarity_id")] public PetRarity rarity;
}
