using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An invitation to a clan.</summary>
public sealed class DBGuildInvitation
{
    [JsonProperty("guild")] public DBGuild? guild;
    [JsonProperty("fromUser")] public DBUser? fromUser;
}
