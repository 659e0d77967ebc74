/*
 * Holds the user's clan rank and clan, and derives from the rank alone whether they may invite
 * players.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The signed-in user's membership.</summary>
public sealed class DBUserGuildMember
{
    [JsonProperty("guilds_members_privileges_id")] public GuildMemberPrivilege privilege;
    [JsonProperty("guild")] public DBGuild? guild;

    [JsonIgnore] public bool CanInvitePlayers => privilege is GuildMemberPrivilege.Leader or GuildMemberPrivilege.ViceLeader;
}
