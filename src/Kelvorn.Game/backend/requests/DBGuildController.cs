/*
 * Runs the clan requests and keeps the user's membership in Auth up to date. Creating a clan and
 * accepting an invitation share MembershipThenGuild, which stores the membership before handing
 * over the clan; leaving clears it. The other requests only pass their result to the caller and
 * leave Auth alone. Declining and listing share the Invitations reader.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Clans: create, invite, accept, decline, leave, membership and invitations.</summary>
public class DBGuildController : DBRequestWrapper<DBGuildController>
{
    public void CreateGuild(string name, string tag, string description, Action<DBGuild>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("guild/createGuild", Fields(("guild_name", name), ("guild_tag", tag), ("guild_description", description)), MembershipThenGuild(onSuccess), onFail);

    /// <summary>The invitation's text travels with it (the backend shows it to the invited player).</summary>
    public void InviteGuildMemberByUserId(int userId, Action<DBGuild>? onSuccess = null, Action<DBRequestError>? onFail = null, string message = "")
        => Post("guild/inviteMember", message.Length > 0 ? Fields(("to_user_id", userId), ("message", message)) : Fields(("to_user_id", userId)), r =>
        {
            // Inviting someone does not alter the user's own membership, so the clan is handed
            // over without a call to Auth.
            var guild = r.Required<DBGuild>("guild_data");
            return () => onSuccess?.Invoke(guild);
        }, onFail);

    /// <summary>
    /// The reply carries a list of invitations, which goes to the caller as the new state; there is
    /// no local copy to edit.
    /// </summary>
    public void DeclineGuildInvite(int inviteId, Action<List<DBGuildUserInvitation>>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("guild/declineInvitation", Fields(("invite_id", inviteId)), Invitations(onSuccess), onFail);

    /// <summary>A refusal also hands over the invitations still open, so the clan window can redraw them.</summary>
    public void AcceptGuildInvite(int inviteId, Action<DBGuild>? onSuccess = null, Action<DBRequestError, List<DBGuildUserInvitation>?>? onFail = null)
        => Post("guild/acceptInvitation", Fields(("invite_id", inviteId)), MembershipThenGuild(onSuccess),
            onFail == null ? null : (DBRequestError e, JToken? data) => onFail(e, OpenInvitations(data)));

    /// <summary>Success clears the membership whatever the reply holds.</summary>
    public void LeaveGuild(Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("guild/leaveGuild", null, _ => () =>
        {
            // Null stands for no clan, and it is set before the callback so that the callback
            // already sees the user as clanless.
            Auth.SetGuild(null);
            onSuccess?.Invoke();
        }, onFail);

    /// <summary>Here "user_guild_data" is the clan itself; none when the user is in no clan.</summary>
    public void GetUserGuild(Action<DBGuild?>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("guild/getUserGuild", null, r =>
        {
            // Optional, because being in no clan is a normal answer and reaches onSuccess as null.
            // The same key holds a DBUserGuildMember in MembershipThenGuild, so the two reads are
            // not interchangeable.
            var guild = r.Optional<DBGuild>("user_guild_data");
            return () => onSuccess?.Invoke(guild);
        }, onFail);

    /// <summary>The best clans.</summary>
    public void GetGuildHome(Action<DBGuildHome>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("guild/getGuildHome", null, r =>
        {
            var home = r.Required<DBGuildHome>("guild_home");
            return () => onSuccess?.Invoke(home);
        }, onFail);

    public void GetUserInvitations(Action<List<DBGuildUserInvitation>>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("guild/listUserInvitations", null, Invitations(onSuccess), onFail);

    /// <summary>
    /// Builds the reader for a caller's callback; Post runs it later with the reply.
    /// </summary>
    private Func<DBReply, Action> MembershipThenGuild(Action<DBGuild>? onSuccess) => r =>
    {
        // Two separate parts are needed: the membership goes to Auth, the clan to the caller. Both
        // are read before Auth changes.
        var membership = r.Required<DBUserGuildMember>("user_guild_data");
        var guild = r.Required<DBGuild>("guild_data");
        return () =>
        {
            Auth.SetGuild(membership);
            onSuccess?.Invoke(guild);
        };
    };

    private static Func<DBReply, Action> Invitations(Action<List<DBGuildUserInvitation>>? onSuccess) => r =>
    {
        var invitations = r.Required<List<DBGuildUserInvitation>>("invitations");
        return () => onSuccess?.Invoke(invitations);
    };

    /// <summary>
    /// Gets the extra data of a refused acceptance, which may be absent or of another shape, so it
    /// answers null where the Required reads would not do.
    /// </summary>
    private static List<DBGuildUserInvitation>? OpenInvitations(JToken? data)
    {
        // An empty object gives null, meaning the list is unknown, whereas an empty
        // "user_invitations" array gives an empty list, meaning none are open.
        if (data is not JObject obj || obj["user_invitations"] is not JArray list) return null;
        try { return list.ToObject<List<DBGuildUserInvitation>>(); }
        catch (Exception ex) when (ex is Newtonsoft.Json.JsonException or ArgumentException or FormatException)
        {
            // This runs while the arguments of onFail are being built, so an exception escaping
            // here would keep the caller from learning of the refusal.
            return null;
        }
    }
}
