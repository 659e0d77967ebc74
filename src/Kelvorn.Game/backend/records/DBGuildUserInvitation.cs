/*
 * Describes an invitation from the receiver's side, with the inviting clan nested, or null when
 * omitted.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An invitation received.</summary>
public sealed class DBGuildUserInvitation
{
    [JsonProperty("id")] public int invitationId;
    [JsonProperty("message")] public string message = "";
    [JsonProperty("guild")] public DBGuild? guild;
}
