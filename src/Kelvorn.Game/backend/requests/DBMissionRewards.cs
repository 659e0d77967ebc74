using Kelvorn.Game.Backend.Records;
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>What a completed mission granted; handed to the mission windows as it came.</summary>
public sealed class DBMissionRewards
{
    [JsonProperty("coins")] public List<DBCurrencyData> coins = new();
    [JsonProperty("experience")] public int experience;
}
