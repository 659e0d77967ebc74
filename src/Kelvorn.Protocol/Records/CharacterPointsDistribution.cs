using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>Points the player gave one attribute.</summary>
public sealed class CharacterPointsDistribution
{
    [JsonProperty("type", Order = 0)] public int type;
    [JsonProperty("points", Order = 1)] public int points;
}
