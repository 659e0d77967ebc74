using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A clan member and rank.</summary>
public sealed class DBGuildMember
{
    [JsonProperty("guilds_members_privileges_id")] public GuildMemberPrivilege privilege;
    [JsonProperty("user")] public DBUser? user;

    /// <summary>The record carries no score.</summary>
    [JsonIgnore] public int TotalScore => 0;
}
