using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records.GorvashAPI;

/// <summary>A character's match tallies as the backend keeps them: kills, deaths and experience.</summary>
public sealed class DBCharacter
{
    [JsonProperty("character_id")] public int characterId;
    [JsonProperty("kill")] public int kill;
    [JsonProperty("death")] public int death;
    [JsonProperty("experience")] public int experience;
}
