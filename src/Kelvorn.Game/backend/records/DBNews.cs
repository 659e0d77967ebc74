using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>One news entry of the catalogue; the date is shown as it comes.</summary>
public sealed class DBNews
{
    [JsonProperty("message")] public string message = "";
    [JsonProperty("created_at")] public string created_at = "";
}
