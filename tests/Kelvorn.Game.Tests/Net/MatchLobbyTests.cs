/*
 * Drives a TeamLobbyManager through the lobby events of a recording connection and checks what its
 * slots show and which messages it sends. Open builds the manager inside a NetUiFixture, P makes
 * the player records that the tests raise, and Shown turns a grid into comparable strings. The
 * connection's call list grows for the life of a fixture, so comparing the whole list also proves
 * that nothing else was sent. The events must be raised after Open, because they fill the frame.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Net.Lobby;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Net;

/// <summary>The match lobby window driven by the connection's lobby events.</summary>
public class MatchLobbyTests
{
    private static NetworkPlayerInfo P(int id, string team = "", bool leader = false, PlayerLobbyStatus status = PlayerLobbyStatus.Joinned) =>
        new() { NetworkId = id, Nickname = "p" + id, Team = team, Leader = leader, Status = status };

    /// <summary>
    /// The returned list gains one entry per run of the close callback, so a test can tell closed
    /// once from closed twice.
    /// </summary>
    private static (TeamLobbyManager Manager, List<bool> Closed) Open(NetUiFixture f, bool teamMode)
    {
        var manager = new SceneObject("Lobby").AddComponent<TeamLobbyManager>();
        var closed = new List<bool>();
        manager.Open(3, new MatchLobbySettings { teamMode = teamMode }, null, () => closed.Add(true));
        return (manager, closed);
    }

    /// <summary>
    /// Hidden slots stay in grid.Slots, so they are filtered by InUse; a freshly joined player has
    /// no status text and reads as "p1:".
    /// </summary>
    private static string[] Shown(TeamGrid grid) =>
        grid.Slots.Where(s => s.InUse).Select(s => s.name_text!.Text + ":" + s.ready_text!.Text).ToArray();

    [Fact]
    public async Task TheSingleFrameShowsEveryPlayerGrowsAndHidesSlotsAndSendsReady()
    {
        await using var f = await NetUiFixture.StartAsync();
        var (manager, _) = Open(f, teamMode: false);
        var frame = Assert.IsType<SingleModeFrame>(manager.TeamObject!.TargetFrame);
        f.Connection.RaisePlayers(new List<NetworkPlayerInfo> { P(1, leader: true), P(2, status: PlayerLobbyStatus.Ready), P(3, status: PlayerLobbyStatus.WaitingForPlayers) });
        Assert.Equal(new[] { "p1:", "p2:Ready", "p3:Waiting Initialize" }, Shown(frame.grid!));
        f.Connection.RaisePlayers(new List<NetworkPlayerInfo> { P(4) });
        Assert.Equal(new[] { "p4:" }, Shown(frame.grid!));
        // The one-player list reuses the first slot and hides the other two, so the count stays at
        // three.
        Assert.Equal(3, frame.grid!.Slots.Count);

        f.Connection.RaiseStatus((int)PlayerLobbyStatus.Playing, 4);
        f.Connection.RaiseStatus((int)PlayerLobbyStatus.Ready, 77); // nobody: nothing changes
        Assert.Equal(new[] { "p4:Playing" }, Shown(frame.grid!));
        manager.TeamObject.ready_button!.OnClick.Invoke();
        Assert.Equal(new[] { TeamLobbyManager.Ready }, f.Connection.Calls);
    }

    [Fact]
    public async Task TeamsSplitByGridAndAReadyFollowerCannotChangeTeam()
    {
        await using var f = await NetUiFixture.StartAsync();
        f.Connection.OwnNetworkId = 1;
        var (manager, _) = Open(f, teamMode: true);
        var frame = Assert.IsType<TeamModeFrame>(manager.TeamObject!.TargetFrame);
        // Team "1" goes to grids[0] and "2" to grids[1]; a team that matches neither leaves p3 out
        // of both.
        f.Connection.RaisePlayers(new List<NetworkPlayerInfo> { P(1, "1"), P(2, "2", leader: true), P(3, "nobody's") });
        Assert.Equal(new[] { "p1:" }, Shown(frame.grids[0]));
        Assert.Equal(new[] { "p2:" }, Shown(frame.grids[1]));

        f.Connection.RaiseStatus((int)PlayerLobbyStatus.Ready, 1);
        Assert.False(frame.changeTeam_button!.Interactable);
        // Called directly, past the disabled button, to show that the manager itself holds back
        // the message while its own player is Ready.
        manager.OnRequestChangeTeam();
        f.Pump(() => f.Dialog.IsOpenned, "the notice instead of a change");
        Assert.Empty(f.Connection.Calls);
        f.Connection.RaiseStatus((int)PlayerLobbyStatus.Joinned, 1);
        Assert.True(frame.changeTeam_button.Interactable);
        manager.OnRequestChangeTeam();
        Assert.Equal(new[] { TeamLobbyManager.ChangeTeam }, f.Connection.Calls);
    }

    [Theory]
    [InlineData(1, "cannotChangeTeamBecauseItsFull")]
    [InlineData(5, "cannotInitializeBecausePlayersNotReady")]
    [InlineData(42, "defaultServerErrorMessage")]
    public void RefusalCodesReadAsTheirTexts(int code, string key) => Assert.Equal(key, TeamLobbyManager.ResponseKey(code));

    [Fact]
    public async Task LeavingWaitsForTheServerThenLetsGoOfTheEvents()
    {
        await using var f = await NetUiFixture.StartAsync();
        var (manager, closed) = Open(f, teamMode: false);
        var frame = (SingleModeFrame)manager.TeamObject!.TargetFrame!;
        manager.TeamObject.close_button!.OnClick.Invoke();
        Assert.Equal(new[] { TeamLobbyManager.Leave }, f.Connection.Calls);
        // Leaving is only requested so far; the window closes when the server's leave event
        // arrives.
        Assert.Empty(closed);
        f.Connection.RaiseLeave();
        Assert.Single(closed);
        f.Connection.RaisePlayers(new List<NetworkPlayerInfo> { P(9) });
        Assert.Empty(Shown(frame.grid!));
        // A second leave event must not run the close callback again.
        f.Connection.RaiseLeave();
        Assert.Single(closed);
    }
}
