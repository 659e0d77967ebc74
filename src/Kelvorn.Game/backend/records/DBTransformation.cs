/*
 * Holds the name and description of one transformation by id; both texts start empty.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A transformation's texts.</summary>
public sealed class DBTransformation
{
    [JsonProperty("id")] public int id;
    [JsonProperty("name")] public string name = "";
    [JsonProperty("description")] public string description = "";
}
