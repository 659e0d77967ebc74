/*
 * Maps a character's id and name, empty when absent.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A character in rewards.</summary>
public sealed class DBCharacter
{
    [JsonProperty("id")] public int id;
    [JsonProperty("name")] public string name = "";
}
