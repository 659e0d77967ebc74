/*
 * Links a sender, an invited user and a message under one id; either user is null when the JSON
 * omits it.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>An invitation sent by a clan.</summary>
public sealed class DBGuildMemberInvitation
{
    [JsonProperty("id")] public int invitationId;
    [JsonProperty("from_user")] public DBUser? fromUser;
    [JsonProperty("to_user")] public DBUser? toUser;
    [JsonProperty("message")] public string message = "";
}
