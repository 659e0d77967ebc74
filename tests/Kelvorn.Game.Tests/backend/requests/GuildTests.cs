
/*
 * Runs the clan calls of DBGuildController against a loopback backend, with two signed-in users in
 * each test: one leads the clan, the other is invited. Every request goes through
 * RequestSession.Call or Pump, which drain the session's queue until a callback has run, so each
 * step is finished before the next starts. The backend is shared by both tests through the class
 * fixture, while users, inventories and signed-in state are made anew. The checks read what the
 * callbacks received and what the wrapper left in RecordingState.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.Tests.Backend.Requests;

/// <summary>Clans between two signed-in users: the membership in the signed-in state follows create, accept and leave.</summary>
public sealed class GuildTests : IClassFixture<RequestBackend>
{
    private readonly RequestBackend _backend;

    public GuildTests(RequestBackend backend) => _backend = backend;

    [Fact]
    public void AnInvitationIsAcceptedOnceAndARepeatHandsBackTheOpenInvitations()
    {
        using var leader = _backend.NewSession();
        using var member = _backend.NewSession();
        var lead = leader.Make<DBGuildController>();
        var join = member.Make<DBGuildController>();
        // The tag comes from the user id, so clans on the shared backend stay apart: id 7 gives
        // "G007", id 1042 gives "G042".
        string tag = "G" + (leader.UserId % 1000).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(leader.Call((ok, fail) => lead.CreateGuild("Guild " + tag, tag, "", _ => ok(), fail)).Succeeded);

        DBGuild? invited = null;
        Assert.True(leader.Call((ok, fail) => lead.InviteGuildMemberByUserId(member.UserId, g => { invited = g; ok(); }, fail)).Succeeded);
        Assert.Single(invited!.dBGuildMemberInvitations);
        List<DBGuildUserInvitation>? open = null;
        Assert.True(member.Call((ok, fail) => join.GetUserInvitations(l => { open = l; ok(); }, fail)).Succeeded);
        // The id is read from the member's own list, as a client would learn it; Single also fails
        // if more than one invitation is open.
        int inviteId = open!.Single().invitationId;
        Assert.Equal(tag, open!.Single().guild!.tag);

        DBGuild? joined = null;
        Assert.True(member.Call((ok, fail) => join.AcceptGuildInvite(inviteId, g => { joined = g; ok(); }, (e, _) => fail(e))).Succeeded);
        Assert.Equal(2, joined!.currentMembers);
        Assert.Equal(GuildMemberPrivilege.Member, member.Auth.Guild!.privilege);
        Assert.False(member.Auth.Guild.CanInvitePlayers);

        string before = member.Snapshot();
        List<DBGuildUserInvitation>? still = null;
        DBRequestError? error = null;
        // Pump is used instead of Call because this failure callback also carries the open
        // invitations. Both values are set in the same callback, so the list is there once the
        // error is.
        member.Pump(() => error != null, () => join.AcceptGuildInvite(inviteId, _ => Assert.Fail("accepted twice"), (e, l) => { error = e; still = l; }));
        Assert.Equal(2, error!.GetErrorParam("invite_id")!.code);
        Assert.NotNull(still);
        // The snapshot counts journal entries, so even a setter call that stored the same
        // membership again would show up.
        Assert.Equal(before, member.Snapshot());

        DBGuild? mine = null;
        Assert.True(member.Call((ok, fail) => join.GetUserGuild(g => { mine = g; ok(); }, fail)).Succeeded);
        Assert.Equal(tag, mine!.tag);

        Assert.True(member.Call((ok, fail) => join.LeaveGuild(ok, fail)).Succeeded);
        Assert.Null(member.Auth.Guild);
        // The journal's last entry proves that leaving went through SetGuild(null) and was the
        // latest change.
        Assert.Equal("guild none (gold " + member.Gold + ", characters 1)", member.Auth.Journal[^1]);
        // The variable still holds the clan from the earlier reply, so null afterwards can only
        // come from this callback.
        Assert.True(member.Call((ok, fail) => join.GetUserGuild(g => { mine = g; ok(); }, fail)).Succeeded);
        Assert.Null(mine);
    }

    [Fact]
    public void ADeclinedInvitationLeavesTheRestAndARefusedLeaveKeepsTheMembership()
    {
        using var leader = _backend.NewSession();
        using var other = _backend.NewSession();
        var lead = leader.Make<DBGuildController>();
        var guest = other.Make<DBGuildController>();
        string tag = "D" + (leader.UserId % 1000).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(leader.Call((ok, fail) => lead.CreateGuild("Decline " + tag, tag, "x", _ => ok(), fail)).Succeeded);
        Assert.True(leader.Call((ok, fail) => lead.InviteGuildMemberByUserId(other.UserId, _ => ok(), fail)).Succeeded);
        List<DBGuildUserInvitation>? open = null;
        Assert.True(other.Call((ok, fail) => guest.GetUserInvitations(l => { open = l; ok(); }, fail)).Succeeded);

        List<DBGuildUserInvitation>? left = null;
        Assert.True(other.Call((ok, fail) => guest.DeclineGuildInvite(open!.Single().invitationId, l => { left = l; ok(); }, fail)).Succeeded);
        // The reply lists the invitations that remain; only one was sent, so none are left.
        Assert.Empty(left!);

        // Plants a membership the server knows nothing about, giving the refused leave something
        // to wipe by mistake. It must come before the snapshot, since SetGuild itself adds a
        // journal entry.
        other.Auth.SetGuild(new DBUserGuildMember());
        string before = other.Snapshot();
        var refused = other.Call((ok, fail) => guest.LeaveGuild(ok, fail)); // not in a clan on the server
        Assert.Equal(1, refused.Error!.GetErrorParam("guild")!.code);
        Assert.Equal(before, other.Snapshot());
    }
}
