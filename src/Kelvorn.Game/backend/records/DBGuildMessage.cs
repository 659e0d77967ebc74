using Newtonsoft.Json;

namespace Kelvorn.Game.Backend;

/// <summary>A clan message.</summary>
public sealed class DBGuildMessage
{
    [JsonProperty("message")] public string message = "";
}
