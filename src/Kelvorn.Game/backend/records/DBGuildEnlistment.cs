using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A request to join a clan.</summary>
public sealed class DBGuildEnlistment
{
    [JsonProperty("guild")] public DBGuild? guild;
    [JsonProperty("message")] public string message = "";
}
