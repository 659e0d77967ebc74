using System.Collections.Concurrent;
using Kelvorn.Engine.App;
using Kelvorn.Network;
using Kelvorn.Network.Server;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;
using Newtonsoft.Json.Linq;
using static Kelvorn.Protocol.Messages.NetworkClientMessages;

namespace Kelvorn.Servers.Game;

/// <summary>
/// A ranked match in progress: its two players as they were at the start (a player who leaves is still
/// in its results), what each has been told of the end, and the final scores once the backend wrote them.
/// </summary>
public sealed class RankedMatchState
{
    public sealed record Side(GamePlayer Player, long UserId, int CharacterId, int KillsBefore, int DeathsBefore);

    public RankedMatchState(string id, Side first, Side second, double joinBy)
    {
        Id = id;
        Sides = [first, second];
        JoinBy = joinBy;
    }

    public string Id { get; }
    public Side[] Sides { get; }

    /// <summary>Room time by which both must have joined the room's group, or the match is cancelled.</summary>
    public double JoinBy { get; }

    /// <summary>Players told who won (at the end, or when they asked after a walk-over).</summary>
    public HashSet<int> Told { get; } = new();

    /// <summary>The final score JSON of each player, once the results are written (or failed to be).</summary>
    public Dictionary<int, string>? Scores { get; set; }

    /// <summary>Players who got their final score.</summary>
    public HashSet<int> Scored { get; } = new();

    public bool Recorded { get; set; }

    /// <summary>The round each player last spawned in.</summary>
    public Dictionary<int, int> SpawnedInRound { get; } = new();

    public Side? SideOf(int networkId) => Array.Find(Sides, s => s.Player.NetworkId == networkId);
}

public sealed partial class GameServer
{
    /// <summary>What a ranked match gives: experience to the winner and the loser, per round won, and ranked points.</summary>
    public const int RankedWinExperience = 300, RankedLossExperience = 100, RankedRoundExperience = 50, RankedWinPoints = 20, RankedLossPoints = -10;

    private readonly IMatchResults? _results;
    private readonly ConcurrentQueue<(string Key, double Lifetime)> _offeredKeys = new();
    private readonly Dictionary<string, (double Expires, GamePlayer? First, int Character)> _rankedKeys = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(Action<JObject?> Done, JObject? Reply)> _recorded = new();
    private (GamePlayer Player, int Character)? _keylessWaiting;
    private int _pendingRecords;

    /// <summary>Result writes still under way.</summary>
    public int PendingRecords => Volatile.Read(ref _pendingRecords);

    /// <summary>A pairing the master made: the two players will present the key. Safe from any thread.</summary>
    public void OfferRankedKey(string key, TimeSpan lifetime)
    {
        if (key.Length is > 0 and <= 64) _offeredKeys.Enqueue((key, lifetime.TotalSeconds));
    }

    private void RegisterRankedHandlers()
    {
        var v = _clientView;
        Handle(v, RequestRankedMatch, (p, m) => RankedRequest(p, m.Get<int>(0), null));
        Handle(v, RequestRankedMatchWithKey, (p, m) => RankedRequest(p, m.Get<int>(0), m.Get<string>(1)));
        Handle(v, OnCancelRankedMatchRequest, (p, _) =>
        {
            StopWaiting(p);
            SendClient(p, OnCancelRankedMatch, true);
        });
    }

    private void StopWaiting(GamePlayer p)
    {
        if (_keylessWaiting?.Player == p) _keylessWaiting = null;
        foreach (var (key, entry) in _rankedKeys.ToArray())
            if (entry.First == p) _rankedKeys[key] = (entry.Expires, null, 0);
    }

    /// <summary>
    /// A player asks for their ranked match: with the master's key both must present the same live key; without
    /// one the first two who ask are paired. The character must be the player's own.
    /// </summary>
    private void RankedRequest(GamePlayer p, int character, string? key)
    {
        if (p.Record?.Character(character) == null || p.Room?.Ranked != null)
        {
            SendClient(p, VersusMatchFail, "no ranked match for this request");
            return;
        }
        if (key == null)
        {
            if (_keylessWaiting is { } w && w.Player != p && w.Player.IsConnected && w.Player.Room?.Ranked == null)
            {
                _keylessWaiting = null;
                StartRanked((w.Player, w.Character), (p, character));
            }
            else _keylessWaiting = (p, character);
            return;
        }
        if (!_rankedKeys.TryGetValue(key, out var entry) || entry.Expires < Now)
        {
            SendClient(p, VersusMatchFail, "the match key is not known here");
            return;
        }
        if (entry.First is { } first && first != p && first.IsConnected && first.Room?.Ranked == null)
        {
            _rankedKeys.Remove(key);
            StartRanked((first, entry.Character), (p, character));
            return;
        }
        _rankedKeys[key] = (entry.Expires, p, character);
    }

    /// <summary>The master's keys, and the end of those that ran out with one player waiting.</summary>
    private void StepRankedKeys()
    {
        while (_offeredKeys.TryDequeue(out var offered)) _rankedKeys[offered.Key] = (Now + offered.Lifetime, null, 0);
        foreach (var (key, entry) in _rankedKeys.ToArray())
        {
            if (entry.Expires >= Now) continue;
            _rankedKeys.Remove(key);
            if (entry.First is { IsConnected: true } waiting) SendClient(waiting, VersusMatchFail, "the opponent did not come");
        }
    }

    private void StartRanked((GamePlayer Player, int Character) a, (GamePlayer Player, int Character) b)
    {
        var props = new RoomProps
        {
            roomName = "Ranked",
            roomMap = _options.RankedMap,
            roomMaxPlayers = 2,
            canFly = true,
            canUseTechniques = true,
            Initialized = true,
        };
        var room = CreateRoom(props, lobbyZone: false, pvp: true, _options.RankedGameSettings, _options.RankedSpawn, "");
        room.Ranked = new RankedRules(a.Player.NetworkId, b.Player.NetworkId,
            id => room.Member(id)?.Fighter?.Health ?? 0f, _options.RankedRoundSeconds);
        static RankedMatchState.Side Side((GamePlayer Player, int Character) s) =>
            new(s.Player, s.Player.Record?.UserId ?? 0, s.Character, s.Player.Kills, s.Player.Deaths);
        room.Match = new RankedMatchState(Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)),
            Side(a), Side(b), Now + _options.RankedJoinSeconds);
        Log.Write($"Game server: ranked match {room.Match.Id} in room {room.Id}: {a.Player} against {b.Player}.");
        JoinRoom(a.Player, room);
        JoinRoom(b.Player, room);
        if (a.Player.Room != room || b.Player.Room != room) CancelRanked(room);
    }

    private void CancelRanked(GameRoom room)
    {
        room.Ranked?.Cancel();
        FlushRanked(room);
    }

    /// <summary>The room messages of the ranked flow; in other rooms they are logged and dropped.</summary>
    private void RegisterRankedRoomHandlers(GameRoom room, ServerView view, Action<MessageDef, Action<GamePlayer, NetMessage>> on)
    {
        void Ranked(MessageDef def, Action<RankedRules, GamePlayer> act) => on(def, (p, _) =>
        {
            if (room.Ranked is not { } rules)
            {
                Log.Write($"Game server: {p} sent '{def.Name}' outside a ranked match.");
                return;
            }
            act(rules, p);
            FlushRanked(room);
        });
        Ranked(RoomMessages.ReadyToRankedMode, (r, p) => r.Ready(p.NetworkId));
        Ranked(RoomMessages.OnIntroComplete, (r, p) => r.IntroComplete(p.NetworkId, Now));
        Ranked(RoomMessages.OnExitRoundMessage, (r, p) => r.ExitRoundMessage(p.NetworkId));
        Ranked(RoomMessages.CheckForWinner, (r, p) =>
        {
            if (r.Result is not { } result || room.Match is not { } match) return;
            TellEnd(view, match, result, p);
        });
    }

    /// <summary>Whether a ranked room lets this player spawn now: once in each round, while it runs, so every round starts fresh.</summary>
    private static bool RankedSpawnAllowed(GameRoom room, GamePlayer p)
    {
        if (room.Ranked is not { } rules || room.Match is not { } match) return true;
        if (rules.Current != RankedRules.Stage.Fighting || match.SpawnedInRound.GetValueOrDefault(p.NetworkId, -1) == rules.Round) return false;
        match.SpawnedInRound[p.NetworkId] = rules.Round;
        return true;
    }

    /// <summary>Half the distance between the two ranked fighters at a round's start.</summary>
    public const float RankedSideOffset = 2f;

    /// <summary>Where a ranked fighter starts a round: each on its own side of the spawn point, whatever the client asked.</summary>
    private static System.Numerics.Vector2? RankedSide(GameRoom room, GamePlayer p)
    {
        if (room.Match is not { } match) return null;
        int side = Array.FindIndex(match.Sides, s => s.Player == p);
        return room.SpawnPoint + new System.Numerics.Vector2(side == 0 ? -RankedSideOffset : RankedSideOffset, 0);
    }

    /// <summary>The clock's part: round time-outs, and matches whose players never both arrived.</summary>
    private void StepRanked(GameRoom room)
    {
        if (room.Ranked is not { } rules || room.Match is not { } match) return;
        if (rules.Current == RankedRules.Stage.Waiting && rules.Round == 0 && Now > match.JoinBy
            && !match.Sides.All(s => s.Player.Room == room && s.Player.InGroup))
            rules.Cancel();
        rules.Tick(Now);
        FlushRanked(room);
    }

    /// <summary>A ranked player leaves: before the first fight the match is off, after it the other wins.</summary>
    private void RankedLeaving(GameRoom room, GamePlayer p)
    {
        if (room.Ranked is not { } rules || rules.Current == RankedRules.Stage.MatchOver) return;
        if (rules.Round == 0 && rules.Current is RankedRules.Stage.Waiting or RankedRules.Stage.Intro) rules.Cancel();
        else rules.Left(p.NetworkId);
    }

    /// <summary>Turns what the rules decided into messages, and writes the result once the match is over.</summary>
    private void FlushRanked(GameRoom room)
    {
        if (room.Ranked is not { } rules || room.Match is not { } match) return;
        var view = _roomViews.GetValueOrDefault(room.Id);
        foreach (var e in rules.TakeEvents())
        {
            if (e is RankedRules.MatchEnded end) RecordRanked(match, end.Result);
            if (view == null) continue;
            switch (e)
            {
                case RankedRules.RoundIntro intro:
                    SendRoom(room, RoomMessages.OnReadyToRankedMode, 0, intro.Round);
                    break;
                case RankedRules.RoundStarted started:
                    SendRoom(room, RoomMessages.OnInitializeRound, 0, true, started.Seconds);
                    break;
                case RankedRules.RoundKO ko:
                    // The camera of a KO goes to the fighter that fell.
                    int fallen = match.Sides.First(s => s.Player.NetworkId != ko.Winner).Player.NetworkId;
                    foreach (var m in room.Members.Where(m => m.InGroup))
                        Send(view, RoomMessages.OnKO, NetTarget.One(m.NetworkId), fallen, m.NetworkId == ko.Winner, ko.Timeout);
                    break;
                case RankedRules.RoundTie:
                    SendRoom(room, RoomMessages.OnTie, 0, true);
                    break;
                case RankedRules.RoundWon won:
                    SendRoom(room, RoomMessages.OnUserWinRound, 0, won.Tie ? "" : NameOf(match, won.Winner), won.Tie);
                    break;
                case RankedRules.OpponentLeft left:
                    if (room.Member(left.Remaining) is { } remaining)
                        Send(view, RoomMessages.OnOpponentLeftRankedMatch, NetTarget.One(remaining.NetworkId), true);
                    break;
                case RankedRules.MatchCancelled:
                    SendRoom(room, RoomMessages.OnCancelMatch, 0, true);
                    break;
                case RankedRules.MatchEnded ended:
                    if (ended.Result.Kind == RankedRules.EndKind.Won)
                        foreach (var m in room.Members.Where(m => m.InGroup)) TellEnd(view, match, ended.Result, m);
                    break;
            }
        }
    }

    private static string NameOf(RankedMatchState match, int networkId) => match.SideOf(networkId)?.Player.Nickname ?? "";

    /// <summary>Who won, once per player, then their final score as soon as it is known.</summary>
    private void TellEnd(ServerView view, RankedMatchState match, RankedRules.MatchResult result, GamePlayer p)
    {
        if (match.SideOf(p.NetworkId) == null) return;
        if (match.Told.Add(p.NetworkId))
        {
            Send(view, RoomMessages.OnUserWinMatch, NetTarget.One(p.NetworkId), NameOf(match, result.Winner));
            Send(view, RoomMessages.DisposePlayMode, NetTarget.One(p.NetworkId), RankedPodium(match, result));
        }
        SendScoreIfReady(match, p);
    }

    /// <summary>The ranked podium: rounds won are the score, the winner first; a player who left is still on it.</summary>
    public static string RankedPodium(RankedMatchState match, RankedRules.MatchResult result) =>
        MatchPodium.Json(match.Sides.Select(s =>
        {
            bool won = s.Player.NetworkId == result.Winner;
            return MatchPodium.Line(s.Player, s.CharacterId, won ? result.WinnerRounds : result.LoserRounds,
                Math.Max(0, s.Player.Kills - s.KillsBefore), Math.Max(0, s.Player.Deaths - s.DeathsBefore));
        }));

    private void SendScoreIfReady(RankedMatchState match, GamePlayer p)
    {
        if (match.Scores == null || !match.Told.Contains(p.NetworkId) || !p.IsConnected || !match.Scores.TryGetValue(p.NetworkId, out var json)) return;
        if (match.Scored.Add(p.NetworkId)) SendClient(p, OnSyncUnlimitedScore, json);
    }

    /// <summary>The match's results as the server decided them: what each side earned.</summary>
    public static MatchReport RankedReport(RankedMatchState match, RankedRules.MatchResult result, Func<GamePlayer, (int Kills, int Deaths)> counts)
    {
        var lines = match.Sides.Select(s =>
        {
            var (kills, deaths) = counts(s.Player);
            bool cancelled = result.Kind == RankedRules.EndKind.Cancelled;
            bool won = s.Player.NetworkId == result.Winner;
            int rounds = won ? result.WinnerRounds : result.LoserRounds;
            int experience = cancelled ? 0 : (won ? RankedWinExperience : RankedLossExperience) + rounds * RankedRoundExperience;
            int points = cancelled ? 0 : won ? RankedWinPoints : RankedLossPoints;
            return new MatchReport.Line(s.UserId, s.CharacterId, experience, Math.Max(0, kills - s.KillsBefore), Math.Max(0, deaths - s.DeathsBefore), points);
        }).ToList();
        return new MatchReport(match.Id, "ranked", lines);
    }

    /// <summary>Writes the result once.</summary>
    private void RecordRanked(RankedMatchState match, RankedRules.MatchResult result)
    {
        if (match.Recorded) return;
        match.Recorded = true;
        if (result.Kind != RankedRules.EndKind.Cancelled && match.Sides.FirstOrDefault(s => s.Player.NetworkId == result.Winner) is { } winner)
            CountObjective(winner.Player, ObjectiveWin, 0, winner.CharacterId);
        var report = RankedReport(match, result, p => (p.Kills, p.Deaths));
        RecordReport(report, reply => FinishRanked(match, report, reply));
    }

    /// <summary>
    /// Writes a match's results beside the tick; <paramref name="done"/> runs on the tick with the backend's
    /// reply, or with null when nothing was written (no key, a refusal, no answer).
    /// </summary>
    private void RecordReport(MatchReport report, Action<JObject?> done)
    {
        if (_results is not { CanRecord: true } results)
        {
            Log.Write($"Game server: match {report.MatchId} ended; this server has no backend key, so nothing is written.");
            _recorded.Enqueue((done, null));
            return;
        }
        Interlocked.Increment(ref _pendingRecords);
        _ = Task.Run(async () =>
        {
            JObject? reply = null;
            try { reply = await results.RecordAsync(report, _stopping.Token).ConfigureAwait(false); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Write($"Game server: the results of match {report.MatchId} were not written: {ex.Message}");
            }
            _recorded.Enqueue((done, reply));
            Interlocked.Decrement(ref _pendingRecords);
        });
    }

    private void FinishRecords()
    {
        while (_recorded.TryDequeue(out var done)) done.Done(done.Reply);
    }

    /// <summary>Written results become each player's final score: what they earned and the level the backend says they reached.</summary>
    private void FinishRanked(RankedMatchState match, MatchReport report, JObject? reply)
    {
        match.Scores = new Dictionary<int, string>();
        for (int i = 0; i < match.Sides.Length; i++)
            match.Scores[match.Sides[i].Player.NetworkId] = ScoreJson(report.Players[i], reply);
        foreach (var side in match.Sides) SendScoreIfReady(match, side.Player);
    }

    /// <summary>
    /// A player's final score as the client shows it: kills, deaths, the experience written (none when the write
    /// failed) and, only when a level was reached, the new level with its rewards.
    /// </summary>
    public static string ScoreJson(MatchReport.Line line, JObject? reply)
    {
        var written = (reply?["players"] as JArray)?.OfType<JObject>().FirstOrDefault(o => (long?)o["user_id"] == line.UserId);
        var levelUp = written?["level_up"] as JObject;
        var score = new JObject
        {
            ["rewards"] = new JArray(),
            ["kill"] = line.Kills,
            ["death"] = line.Deaths,
            ["experience"] = written == null ? 0 : line.Experience,
            ["character_id"] = line.CharacterId,
        };
        if (levelUp != null)
            score["advanced_level_data"] = new JObject { ["level"] = levelUp["new_level"], ["coins"] = levelUp["level_up_reward"] ?? new JArray() };
        return score.ToString(Newtonsoft.Json.Formatting.None);
    }
}
