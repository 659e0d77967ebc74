/*
 * Plays whole team matches through real clients and servers: lobby, start, one kill, end and
 * experience written. The first class ends its match on the clock and also covers the lobby's
 * refusals; the second ends on the kill target, with a late joiner and a spectator present.
 * Clients act by sending messages and the tests wait with RunUntil for the effect, so each step
 * depends on the one before having arrived. Experience is compared as a difference from a reading
 * taken before the end.
 */
using Kelvorn.Game.Tests.Net;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Match;

/// <summary>A team room over the real servers: its match lobby, the start, team scores and the end the server decides.</summary>
public sealed class TeamMatchServerTests
{
    [Fact]
    public void The_lobby_refuses_what_it_must_starts_when_all_are_ready_and_the_time_out_writes_each_result()
    {
        // A short match, so the clock runs out within the final wait. The kill below has to be
        // counted before then.
        using var g = new LiveGame(_ => new GameServerOptions { TeamMatchSeconds = [8] });
        var a = g.Join("Ash");
        var b = g.Join("Birch");
        Assert.True(g.RunUntil(() => a.Client.NetworkId > 0 && b.Client.NetworkId > 0));
        // Each code is kept with the name of the client that received it, so a refusal sent to the
        // wrong player does not satisfy a wait.
        var refusals = new List<(string, int)>();
        int lobbyId = 0;
        a.Client.OnNetworkLobbyConnectCallback += (id, _) => lobbyId = id;
        a.Client.OnServerResponseCallback += code => refusals.Add(("Ash", code));
        b.Client.OnServerResponseCallback += code => refusals.Add(("Birch", code));

        a.Client.CreateNetworkLobby(new CreateRoomArgs("Reds and blues", "", 3, 0, 2, false, false, false, GameMode.Beginners) { teamArgs = new TeamRoomArgs(0, 0) });
        Assert.True(g.RunUntil(() => lobbyId > 0 && a.Client.networkPlayers.Count == 1), "Ash waits in the lobby");
        Assert.True(a.Client.matchSettings is { teamMode: true });
        a.Client.SendLobbyInput("OnNetworkLobbyInputReady");
        Assert.True(g.RunUntil(() => refusals.Contains(("Ash", MatchLobbyState.CannotPlayAlone))), "nobody to play with");

        b.Client.ConnectRoom(lobbyId, "", null);
        Assert.True(g.RunUntil(() => a.Client.networkPlayers.Count == 2 && b.Client.networkPlayers.Count == 2), "Birch joins the lobby");
        // Sides are dealt in joining order: Ash, who made the lobby, is first, on team 1 and
        // leader; Birch fills team 2.
        Assert.Equal(["1", "2"], a.Client.networkPlayers.Select(p => p.Team));
        Assert.True(a.Client.networkPlayers[0].Leader);
        // Two refusals at once: Birch cannot move because Ash fills the other side, and Ash cannot
        // start because Birch is not ready. The wait accepts them in either order.
        b.Client.SendLobbyInput("OnNetworkLobbyInputChangeTeam");
        a.Client.SendLobbyInput("OnNetworkLobbyInputReady");
        Assert.True(g.RunUntil(() => refusals.Contains(("Birch", MatchLobbyState.TeamFull)) && refusals.Contains(("Ash", MatchLobbyState.NotAllReady))));

        var statuses = new List<(PlayerLobbyStatus, int)>();
        a.Client.OnPlayerStatusChanged += (s, id) => statuses.Add((s, id));
        b.Client.SendLobbyInput("OnNetworkLobbyInputReady");
        // Ash's client hearing of Birch's status proves the server has it. Without this wait the
        // leader's next input could be refused again as NotAllReady.
        Assert.True(g.RunUntil(() => statuses.Contains((PlayerLobbyStatus.Ready, b.Client.NetworkId))));
        a.Client.SendLobbyInput("OnNetworkLobbyInputReady");
        Assert.True(g.RunUntil(() => a.Room is { Initialized: true } && b.Room is { Initialized: true }), "the leader starts the match");

        // Ash's team scores a KO; the scoreboard lines carry the teams.
        string? teamScores = null, board = null, aScore = null, bScore = null;
        // -1 stands for "not ended yet", so any winner value from 0 up ends the wait below.
        int ended = -1;
        a.Room!.OnMatchScoreboardCallback += s => teamScores = s;
        a.Room.ScoreboardReceived += s => board = s;
        a.Room.TeamMatchEnded += w => ended = w;
        a.Client.OnSyncScoreEvent = s => aScore = s;
        b.Client.OnSyncScoreEvent = s => bScore = s;
        g.Spawn(a, -2);
        g.Spawn(b, 2);
        // Lets the spawn protection run out, with a small margin, before the first hit is
        // reported.
        g.RunFor(GameRoom.SpawnProtection + 0.1);
        g.Cast(a);
        var victim = g.Server.Player(b.Client.NetworkId)!.Fighter!;
        // At most 40 hits, so a victim who takes no damage fails the assertion after the loop
        // instead of hanging the test.
        for (int i = 0; i < 40 && victim.Alive; i++)
        {
            // The hit is reported by the victim's own client and names Ash as the attacker.
            // Reports are spaced a little wider than MinHitInterval so that each can count.
            b.Room!.NetworkTechniqueDamage(a.Client.NetworkId, false, victim.Position, 0);
            g.RunFor(HitRules.MinHitInterval + 0.05);
        }
        Assert.False(victim.Alive);
        // Waits for a message that holds the 1, as a score message without the kill may come
        // first.
        Assert.True(g.RunUntil(() => teamScores != null && teamScores.Contains("\"score\":1", StringComparison.Ordinal)));
        Assert.True(WireJson.TryDeserialize<List<TeamScoreData>>(teamScores!, out var scores, out _));
        Assert.Equal([("1", 1), ("2", 0)], scores!.Select(s => (s.hash, s.score)));
        a.Room.GetPlayersScoreboard();
        Assert.True(g.RunUntil(() => board != null));
        Assert.True(WireJson.TryDeserialize<List<GameplayScore>>(board!, out var lines, out _));
        Assert.Equal([("Ash", "1", 1, 0), ("Birch", "2", 0, 1)], lines!.Select(l => (l.nickname, l.team, l.kill, l.death)).OrderBy(l => l.nickname));

        // Read after the kill, yet the gain checked below includes KillExperience: the kill is
        // paid with the match result, not at the moment it happens.
        int aBefore = g.Experience(a), bBefore = g.Experience(b);
        Assert.True(g.RunUntil(() => ended >= 0 && aScore != null && bScore != null, 20), "the time-out ends the match");
        Assert.Equal(1, ended);
        Assert.Equal(GameServer.TeamWinExperience + GameServer.KillExperience, g.Experience(a) - aBefore);
        Assert.Equal(GameServer.TeamLossExperience, g.Experience(b) - bBefore);
        Assert.Contains("\"kill\":1", aScore, StringComparison.Ordinal);
    }
}

/// <summary>A team match made with no time limit: the kill target ends it, and a spectator's watching earns nothing.</summary>
public sealed class UntimedTeamMatchServerTests
{
    /// <summary>
    /// One kill decides the match, so everyone who matters, the late joiner and the watcher
    /// included, must be in the room before the fight starts.
    /// </summary>
    [Fact]
    public void The_kill_target_ends_a_match_without_a_time_limit_and_only_fighters_are_written()
    {
        using var g = new LiveGame(_ => new GameServerOptions { TeamKillTarget = 1 });
        var a = g.Join("Ash");
        var b = g.Join("Birch");
        var watcher = g.Join("Cedar");
        Assert.True(g.RunUntil(() => a.Client.NetworkId > 0 && b.Client.NetworkId > 0 && watcher.Client.NetworkId > 0));
        int lobbyId = 0;
        a.Client.OnNetworkLobbyConnectCallback += (id, _) => lobbyId = id;
        a.Client.CreateNetworkLobby(new CreateRoomArgs("Untimed", "", 3, 0, 18, false, false, false, GameMode.Unlimited) { teamArgs = new TeamRoomArgs(-1, 12) });
        Assert.True(g.RunUntil(() => lobbyId > 0));
        b.Client.ConnectRoom(lobbyId, "", null);
        Assert.True(g.RunUntil(() => a.Client.networkPlayers.Count == 2));
        b.Client.SendLobbyInput("OnNetworkLobbyInputReady");
        // Readiness is read from the server's own lobby. The leader is left out of the check
        // because the leader's ready input is what starts the match.
        Assert.True(g.RunUntil(() => a.Client.networkPlayers.Count == 2 && g.Server.Player(b.Client.NetworkId)!.LobbyRoom!.Lobby!.Players.All(p => p.Leader || p.Status == PlayerLobbyStatus.Ready)));
        a.Client.SendLobbyInput("OnNetworkLobbyInputReady");
        Assert.True(g.RunUntil(() => a.Room is { Initialized: true } && b.Room is { Initialized: true }), "the leader starts the match");
        // A late joiner lands on the smaller team and knows it.
        var late = g.Join("Dune");
        Assert.True(g.RunUntil(() => late.Client.NetworkId > 0));
        late.Client.ConnectRoom(lobbyId, "", null);
        // Ash and Birch stand one to a side, so either team is right for Dune; the test asks only
        // that Dune's client knows a non-empty one.
        Assert.True(g.RunUntil(() => late.Room is { Initialized: true } && late.Client.networkPlayers.Any(p => p.NetworkId == late.Client.NetworkId && p.Team.Length > 0)), "the late joiner hears its side");
        watcher.Client.ConnectRoomAsSpectator(lobbyId, null);
        // Checked on the client and on the server: if the watcher were not really in the room, its
        // zero gain at the end would prove nothing.
        Assert.True(g.RunUntil(() => watcher.Client.IsSpectator && g.Server.Player(watcher.Client.NetworkId)!.Room?.Id == lobbyId), "the watcher is in");

        string? aScore = null, bScore = null;
        int ended = -1;
        a.Room!.TeamMatchEnded += w => ended = w;
        a.Client.OnSyncScoreEvent = s => aScore = s;
        b.Client.OnSyncScoreEvent = s => bScore = s;
        // Must be read before the fight, since here the first kill also ends the match and pays
        // out.
        int aBefore = g.Experience(a), bBefore = g.Experience(b), watcherBefore = g.Experience(watcher);
        g.Spawn(a, -2);
        g.Spawn(b, 2);
        g.RunFor(GameRoom.SpawnProtection + 0.1);
        g.Cast(a);
        var victim = g.Server.Player(b.Client.NetworkId)!.Fighter!;
        for (int i = 0; i < 40 && victim.Alive; i++)
        {
            b.Room!.NetworkTechniqueDamage(a.Client.NetworkId, false, victim.Position, 0);
            g.RunFor(HitRules.MinHitInterval + 0.05);
        }
        Assert.False(victim.Alive);
        // With no time limit on the match, this end comes from the kill target of 1.
        Assert.True(g.RunUntil(() => ended >= 0 && aScore != null && bScore != null, 20), "the first kill ends the untimed match");
        Assert.Equal(1, ended);
        Assert.Equal(GameServer.TeamWinExperience + GameServer.KillExperience, g.Experience(a) - aBefore);
        Assert.Equal(GameServer.TeamLossExperience, g.Experience(b) - bBefore);
        Assert.Equal(0, g.Experience(watcher) - watcherBefore);
    }
}
