using Kelvorn.Engine.App;
using Kelvorn.Network;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;
using static Kelvorn.Protocol.Messages.NetworkClientMessages;

namespace Kelvorn.Servers.Game;

/// <summary>
/// The match lobby of a team room before its match starts: who waits in it, on which team, who leads and
/// who is ready. The leader starts the match once every other player is ready and both teams have players.
/// </summary>
public sealed class MatchLobbyState(MatchLobbySettings settings, int capacity)
{
    public static readonly string[] Teams = ["1", "2"];

    /// <summary>Refusal codes the lobby answers with.</summary>
    public const int TeamFull = 1, Failed = 2, CannotPlayAlone = 3, TeamsIncomplete = 4, NotAllReady = 5;

    public MatchLobbySettings Settings { get; } = settings;
    public int Capacity { get; } = Math.Max(2, capacity);
    public List<NetworkPlayerInfo> Players { get; } = new();
    public List<GamePlayer> Members { get; } = new();

    public bool Started { get; set; }

    public NetworkPlayerInfo? Entry(GamePlayer p) => Players.Find(e => e.NetworkId == p.NetworkId);

    public int OnTeam(string team) => Players.Count(e => e.Team == team);

    public int TeamCapacity => (Capacity + 1) / 2;

    public bool IsFull => Members.Count >= Capacity;

    /// <summary>Adds a player on the emptier team; the first one leads.</summary>
    public NetworkPlayerInfo Add(GamePlayer p)
    {
        var entry = new NetworkPlayerInfo
        {
            Nickname = p.Nickname,
            NetworkId = p.NetworkId,
            Team = OnTeam(Teams[0]) <= OnTeam(Teams[1]) ? Teams[0] : Teams[1],
            Leader = Players.Count == 0,
            Status = PlayerLobbyStatus.Joinned,
        };
        Players.Add(entry);
        Members.Add(p);
        return entry;
    }

    /// <summary>Removes a player; the lead passes to the next one.</summary>
    public void Remove(GamePlayer p)
    {
        var entry = Entry(p);
        if (entry == null) return;
        Players.Remove(entry);
        Members.Remove(p);
        if (entry.Leader && Players.Count > 0) Players[0].Leader = true;
    }

    /// <summary>What stops the leader's start, or 0 when the match may start.</summary>
    public int StartRefusal()
    {
        if (Players.Count < 2) return CannotPlayAlone;
        if (Teams.Any(t => OnTeam(t) == 0)) return TeamsIncomplete;
        if (Players.Any(e => !e.Leader && e.Status != PlayerLobbyStatus.Ready)) return NotAllReady;
        return 0;
    }

    /// <summary>Moves a player to the other team, or the refusal code.</summary>
    public int ChangeTeam(GamePlayer p)
    {
        var entry = Entry(p);
        if (entry == null) return Failed;
        string other = entry.Team == Teams[0] ? Teams[1] : Teams[0];
        if (OnTeam(other) >= TeamCapacity) return TeamFull;
        entry.Team = other;
        return 0;
    }
}

public sealed partial class GameServer
{
    public const int TeamWinExperience = 200, TeamLossExperience = 80, KillExperience = 10;

    private void RegisterLobbyHandlers()
    {
        var v = _clientView;
        Handle(v, OnNetworkLobbyInputReady, (p, _) => LobbyReady(p));
        Handle(v, OnNetworkLobbyInputChangeTeam, (p, _) =>
        {
            if (LobbyOf(p) is not { } room) return;
            int refusal = room.Lobby!.ChangeTeam(p);
            if (refusal != 0) SendClient(p, ServerResponse, refusal);
            else SyncLobby(room);
        });
        Handle(v, OnNetworkLobbyInputLeave, (p, _) =>
        {
            if (LobbyOf(p) is not { } room) return;
            LeaveLobby(p, room);
            SendClient(p, OnNetworkLobbyLeave, true);
        });
    }

    private GameRoom? LobbyOf(GamePlayer p) => p.LobbyRoom is { Lobby: { Started: false } } room ? room : null;

    /// <summary>A team room begins as a match lobby: its maker waits there, and so does everyone who joins before the start.</summary>
    private void EnterLobby(GamePlayer p, GameRoom room)
    {
        var lobby = room.Lobby!;
        if (lobby.Entry(p) != null) return;
        if (lobby.IsFull)
        {
            SendClient(p, Error, "room is full, please connect to another one!");
            return;
        }
        if (p.LobbyRoom is { } previous && previous != room) LeaveLobby(p, previous);
        if (p.Room != null) LeaveRoom(p);
        lobby.Add(p);
        p.LobbyRoom = room;
        SendClient(p, OnNetworkLobbyConnect, room.Id, WireJson.Serialize(lobby.Settings));
        SyncLobby(room);
    }

    private void LeaveLobby(GamePlayer p, GameRoom room)
    {
        room.Lobby?.Remove(p);
        if (p.LobbyRoom == room) p.LobbyRoom = null;
        if (room.Lobby is { Members.Count: 0 } && room.Members.Count == 0) CloseIfSpare(room);
        else SyncLobby(room);
    }

    private void SyncLobby(GameRoom room)
    {
        if (room.Lobby is not { } lobby) return;
        string players = WireJson.Serialize(lobby.Players);
        foreach (var m in lobby.Members) SendClient(m, SyncNetworkPlayers, players);
    }

    /// <summary>A player's ready: the others mark themselves ready; the leader's starts the match when it may.</summary>
    private void LobbyReady(GamePlayer p)
    {
        if (LobbyOf(p) is not { } room || room.Lobby!.Entry(p) is not { } entry) return;
        var lobby = room.Lobby;
        if (!entry.Leader)
        {
            entry.Status = entry.Status == PlayerLobbyStatus.Ready ? PlayerLobbyStatus.Joinned : PlayerLobbyStatus.Ready;
            foreach (var m in lobby.Members) SendClient(m, OnNetworkPlayerReady, (int)entry.Status, p.NetworkId);
            return;
        }
        int refusal = lobby.StartRefusal();
        if (refusal != 0)
        {
            SendClient(p, ServerResponse, refusal);
            return;
        }
        lobby.Started = true;
        foreach (var e in lobby.Players) e.Status = PlayerLobbyStatus.Playing;
        var lengths = _options.TeamMatchSeconds;
        double seconds = room.TeamTimeIndex is int i && i >= 0 && i < lengths.Count ? lengths[i] : 0;
        room.TeamMatchEndsAt = seconds > 0 ? Now + seconds : null;
        room.Match = null;
        room.TeamMatchId = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        Log.Write($"Game server: team match {room.TeamMatchId} starts in room {room.Id} with {lobby.Members.Count} players.");
        foreach (var m in lobby.Members.ToList())
        {
            m.LobbyRoom = null;
            m.Team = lobby.Entry(m)?.Team ?? "";
            m.TeamStart = (m.Kills, m.Deaths);
            JoinRoom(m, room);
        }
    }

    /// <summary>The team scores of a room: each team's kills in the match, in team order.</summary>
    public static string TeamScoresJson(GameRoom room) => room.Lobby == null
        ? GameRoom.TeamScoresJson()
        : WireJson.Serialize(MatchLobbyState.Teams.Select(t => new TeamScoreData { hash = t, score = TeamKills(room, t) }).ToList());

    private static int TeamKills(GameRoom room, string team) =>
        room.Lobby!.Members.Concat(room.Members).Distinct().Where(m => m.Team == team).Sum(m => m.Kills - m.TeamStart.Kills);

    /// <summary>
    /// Leaving a free-play room ends the player's match there: what they earned in it (kills, deaths and the
    /// experience of their defeats of others) is written once. Lobby zones, ranked and team rooms have their own ends.
    /// </summary>
    private void RecordFreePlay(GameRoom room, GamePlayer p)
    {
        if (room.IsLobbyZone || room.Ranked != null || room.Lobby != null || p.Record is not { UserId: > 0 } record) return;
        var (kills, deaths, experience) = (p.Kills - p.RoomStart.Kills, p.Deaths - p.RoomStart.Deaths, p.SessionExperience - p.RoomStart.Experience);
        if (kills == 0 && deaths == 0 && experience == 0) return;
        p.RoomStart = (p.Kills, p.Deaths, p.SessionExperience);
        string id = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        int character = p.Fighter?.CharacterId ?? record.Characters.FirstOrDefault()?.CharacterId ?? 0;
        var line = new MatchReport.Line(record.UserId, character, Math.Clamp(experience, 0, Kelvorn.Backend.Endpoints.ServerEndpoints.MaxExperience), kills, deaths, 0);
        RecordReport(new MatchReport(id, "free", [line]), _ => { });
    }

    /// <summary>
    /// A team match ends when a team reaches the kill target, when its time runs out (a match with no time
    /// limit has only the target), or when every fighter of a team has left. The team with more kills wins
    /// (0 for a tie), a team left alone wins; each player's result is written once.
    /// </summary>
    private void StepTeamMatch(GameRoom room)
    {
        if (room.TeamMatchId is not { } id || room.Lobby is not { Started: true }) return;
        int a = TeamKills(room, MatchLobbyState.Teams[0]), b = TeamKills(room, MatchLobbyState.Teams[1]);
        var present = MatchLobbyState.Teams.Where(t => room.Members.Any(m => !m.IsSpectator && m.Team == t)).ToList();
        bool timeUp = room.TeamMatchEndsAt is double ends && Now >= ends;
        bool reached = Math.Max(a, b) >= Math.Max(1, _options.TeamKillTarget);
        bool deserted = present.Count < MatchLobbyState.Teams.Length;
        if (!timeUp && !reached && !deserted) return;
        room.TeamMatchEndsAt = null;
        room.TeamMatchId = null;
        int winner = deserted && !reached ? (present.Count == 1 ? Array.IndexOf(MatchLobbyState.Teams, present[0]) + 1 : 0) : a > b ? 1 : b > a ? 2 : 0;
        SendRoom(room, Kelvorn.Protocol.Messages.RoomMessages.OnTeamMatchEnds, 0, winner);
        SendRoom(room, Kelvorn.Protocol.Messages.RoomMessages.DisposePlayMode, 0, MatchPodium.Json(room.Members.Where(m => !m.IsSpectator).Select(m =>
            MatchPodium.Line(m, m.Fighter?.CharacterId ?? 0, m.Kills - m.TeamStart.Kills, m.Kills - m.TeamStart.Kills, m.Deaths - m.TeamStart.Deaths))));
        string? winning = winner == 0 ? null : MatchLobbyState.Teams[winner - 1];
        var players = room.Members.Where(m => !m.IsSpectator && m.Record is { UserId: > 0 }).ToList();
        var report = new MatchReport(id, "teams", players.Select(m =>
        {
            int kills = m.Kills - m.TeamStart.Kills, deaths = m.Deaths - m.TeamStart.Deaths;
            int experience = (m.Team == winning ? TeamWinExperience : TeamLossExperience) + KillExperience * kills;
            return new MatchReport.Line(m.Record!.UserId, m.Fighter?.CharacterId ?? 0, experience, kills, deaths, 0);
        }).ToList());
        if (players.Count == 0) return;
        foreach (var m in players)
            if (winning != null && m.Team == winning) CountObjective(m, ObjectiveWin, 0);
        RecordReport(report, reply =>
        {
            Log.Write($"Game server: team match {id} ended ({a}:{b}); results {(reply == null ? "not written" : "written")}.");
            for (int i = 0; i < players.Count; i++)
                if (players[i].IsConnected) SendClient(players[i], OnSyncUnlimitedScore, ScoreJson(report.Players[i], reply));
        });
    }
}
