/*
 * Drives ranked matches with two headless clients and checks what each side hears, the final
 * score, the podium and what the backend stores. A Side answers the room's callbacks as the match
 * flow would and notes them in Heard; Pump advances the game and lets both sides act on each step.
 * RoundRunning, Hit, KnockOut and WinOnTime build on Pump to play out a round, and the tests
 * string them together for each ending. The last test plays the same match twice and compares the
 * two transcripts.
 */
using System.Net;
using System.Net.Http;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Servers.Game;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Match;

/// <summary>
/// Ranked matches between two headless clients on the real game server and backend over loopback: the server
/// decides every round, tells both what happened, and writes the match's results to the backend once.
/// </summary>
public sealed class RankedServerTests
{
    /// <summary>
    /// KO and TimeOut win two rounds in that manner, TieThenKO puts an even round before two
    /// knock-outs, Leaver has Birch go after losing one round, and in Cancelled Birch never loads
    /// the match scene.
    /// </summary>
    public enum Ending { KO, TimeOut, TieThenKO, Leaver, Cancelled }

    /// <summary>One client playing its side as the match flow does: ready, intro, spawn, the round's end, the winner check.</summary>
    private sealed class Side(LiveGame game, LiveGame.Player player, float x)
    {
        public LiveGame.Player P { get; } = player;
        public List<string> Heard { get; } = new();
        public string? Score { get; private set; }
        public List<Kelvorn.Protocol.Records.DBNetworkScore>? Podium { get; private set; }
        /// <summary>
        /// When false, the side still asks for a match but does nothing when told to load the match
        /// scene, which is how the cancelled case comes about.
        /// </summary>
        public bool JoinsGroup { get; init; } = true;
        private Room? _room;
        /// <summary>
        /// _roundLive is true from the round's start until its end is heard. _spawnAsked limits
        /// each round to one spawn request and is cleared when the next round starts.
        /// </summary>
        private bool _roundLive, _spawnAsked;

        public int Id => P.Client.NetworkId;

        public void Ask() => P.Client.RequestRankedMatch(P.CharacterId, JoinsGroup ? P.Client.LoadMatchScene : () => { });

        /// <summary>Called every step: takes up the room once it exists and asks for the fighter once a round runs.</summary>
        public void Drive()
        {
            // Runs its body once, for the first initialized room, so the handlers are not attached
            // twice. Until then each call falls through without effect.
            if (_room == null && P.Room is { Initialized: true } room)
            {
                _room = room;
                P.Client.OnSyncScoreEvent = s => Score = s;
                // There is no intro to watch here, so it is reported complete at once.
                room.OnReadyToRankedModeCallback += r => { Heard.Add("round " + r); room.OnIntroComplete(); };
                // Only sets the flags. Drive sends the spawn request later in the same or the next
                // step.
                room.OnInitializeRoundCallback += (_, _) => { Heard.Add("fight"); _roundLive = true; _spawnAsked = false; };
                // Yields texts such as "ko win" or "timeout lose", which the test data and the
                // check for " win" endings rely on.
                room.OnKOCallback += (_, winner, timeout) => RoundOver((timeout ? "timeout " : "ko ") + (winner ? "win" : "lose"));
                room.OnTieCallback += () => RoundOver("tie");
                // Reporting ready again is what leads to the next round, after a tie as well as
                // after a win.
                room.OnUserWinRoundCallback += (name, tie) => { Heard.Add(tie ? "round tied" : "round to " + name); room.ReadyToRankedMode(); };
                room.OnUserWinMatchCallback += name => Heard.Add("match to " + name);
                room.PlayModeEnded += json => Podium = Kelvorn.Game.Match.GameplayManager.PodiumLines(json);
                // With the opponent gone no round end will come, so the side asks for the winner
                // check itself.
                room.OnOpponentLeftMatchCallback += () => { Heard.Add("opponent left"); room.CheckForWinner(); };
                room.OnCancelMatchCallback += () => { Heard.Add("cancelled"); P.Client.AbandonarPartida(); };
                // Must stay after the handlers above, or the answer to it could arrive with nobody
                // listening.
                room.ReadyToRankedMode();
            }
            if (_room != null && _roundLive && !_spawnAsked)
            {
                _spawnAsked = true;
                _room.Respaw(LiveGame.SpawnRequest(P, x, 2));
            }
        }

        /// <summary>
        /// Shared by knock-outs, time-outs and ties. Clearing _roundLive stops Drive from asking
        /// for a fighter between rounds, and leaving the round message lets the match go on.
        /// </summary>
        private void RoundOver(string what)
        {
            Heard.Add(what);
            _roundLive = false;
            _room!.OnExitRoundMessage();
        }

        /// <summary>
        /// Read from the server on each use, since a new round can bring a new fighter. It is null
        /// while the server has none for this player.
        /// </summary>
        public RoomFighter? ServerFighter => game.Server.Player(Id)?.Fighter;
    }

    /// <summary>
    /// Use this instead of RunUntil once a match has been asked for: without Drive neither side
    /// would take up its room or spawn. Returns false if the condition was not met in time.
    /// </summary>
    private static bool Pump(LiveGame g, Side a, Side b, Func<bool> until, double timeout = 20) =>
        g.RunUntil(() => { a.Drive(); b.Drive(); return until(); }, timeout);

    /// <summary>Waits for a round to run with both fighters past their spawn protection.</summary>
    private static void RoundRunning(LiveGame g, Side a, Side b)
    {
        // Full health matters as well as being alive: after a time-out the struck fighter from the
        // last round is still alive, and would otherwise pass for the new one.
        Assert.True(Pump(g, a, b, () => a.ServerFighter is { Alive: true } f && f.Health == f.MaxHealth && b.ServerFighter is { Alive: true } e && e.Health == e.MaxHealth),
            $"both fighters spawn for the round; Ash heard: {string.Join(", ", a.Heard)}; Birch heard: {string.Join(", ", b.Heard)}");
        // Adds a small margin to the protection time, measured on the game's own clock and not on
        // real time.
        double until = g.Clock + GameRoom.SpawnProtection + 0.1;
        Pump(g, a, b, () => g.Clock >= until);
        // The first side is the one that casts, so callers must pass the attacker first.
        g.CastTechnique(a.P, 1);
    }

    /// <summary>The victim's client reports a technique hit of the attacker, as a hit fighter does.</summary>
    private static void Hit(LiveGame g, Side attacker, Side victim)
    {
        // The hit is placed where the server has the victim, not where a client believes it to be.
        var at = victim.ServerFighter!.Position;
        g.TechniqueHit(attacker.P, victim.P, at);
        // Lets the minimum time between hits go by before returning, so that a following Hit is
        // not too early to count.
        double until = g.Clock + HitRules.MinHitInterval + 0.05;
        Pump(g, attacker, victim, () => g.Clock >= until);
    }

    private static void KnockOut(LiveGame g, Side attacker, Side victim)
    {
        RoundRunning(g, attacker, victim);
        // Counted before the hits, so the wait below looks for a new result. In the second
        // knock-out of a match the count starts at 1 and must reach 2.
        int rounds = attacker.Heard.Count(h => h.StartsWith("round to", StringComparison.Ordinal));
        // The limit of 40 hits keeps the loop finite if the damage never adds up; the wait after
        // it then fails with a message.
        for (int i = 0; i < 40 && victim.ServerFighter is { Alive: true }; i++) Hit(g, attacker, victim);
        Assert.True(Pump(g, attacker, victim, () => attacker.Heard.Count(h => h.StartsWith("round to", StringComparison.Ordinal)) > rounds), "the KO ends the round");
    }

    /// <summary>
    /// One hit gives the attacker the health lead and then nothing more happens, so the round has
    /// to be decided by the clock.
    /// </summary>
    private static void WinOnTime(LiveGame g, Side attacker, Side victim)
    {
        RoundRunning(g, attacker, victim);
        Hit(g, attacker, victim);
        int rounds = attacker.Heard.Count(h => h.StartsWith("round to", StringComparison.Ordinal));
        Assert.True(Pump(g, attacker, victim, () => attacker.Heard.Count(h => h.StartsWith("round to", StringComparison.Ordinal)) > rounds), "the time-out ends the round");
    }

    private static int Experience(LiveGame g, LiveGame.Player p) => g.Experience(p);

    private static long? RankedPoints(LiveGame g, LiveGame.Player p) => g.RankedPoints(p);

    /// <summary>
    /// The expected experience is a gain over the value before the match, while the points are the
    /// stored totals. Null stands for no stored points.
    /// </summary>
    [Theory]
    // ending, what the winner hears last of the rounds, winner's and loser's ranked points and experience gained
    [InlineData(Ending.KO, "ko win", 20, -10, 400, 100)]
    [InlineData(Ending.TimeOut, "timeout win", 20, -10, 400, 100)]
    [InlineData(Ending.TieThenKO, "ko win", 20, -10, 400, 100)]
    [InlineData(Ending.Leaver, "opponent left", 20, -10, 350, 100)]
    [InlineData(Ending.Cancelled, "cancelled", null, null, 0, 0)]
    public void TheServerDecidesTheMatchAndWritesItsResultOnce(Ending ending, string heard, int? winnerPoints, int? loserPoints, int winnerExperience, int loserExperience)
    {
        // Five-second rounds let a time-out happen well within Pump's limit, and the two-second
        // join time makes the server give up soon on a player who does not join.
        using var g = new LiveGame(_ => new GameServerOptions { RankedRoundSeconds = 5, RankedJoinSeconds = 2 });
        var a = new Side(g, g.Join("Ash"), -2);
        var b = new Side(g, g.Join("Birch"), 2) { JoinsGroup = ending != Ending.Cancelled };
        Assert.True(g.RunUntil(() => a.Id > 0 && b.Id > 0), "both log in");
        // Taken before the match is asked for, so that the later differences hold nothing but what
        // the match gave.
        int aBefore = Experience(g, a.P), bBefore = Experience(g, b.P);
        a.Ask();
        b.Ask();
        Assert.True(Pump(g, a, b, () => g.Server.Rooms.Any(r => r.Match != null)), "the two are paired");
        // The room and the match id are kept because both are needed after the match, when the
        // server may no longer list the room.
        var room = g.Server.Rooms.Single(r => r.Match != null);
        string matchId = room.Match!.Id;
        Assert.True(Pump(g, a, b, () => a.P.Client.IsRankedMatch && b.P.Client.IsRankedMatch), "both are told it is a ranked room");

        switch (ending)
        {
            case Ending.KO:
                KnockOut(g, a, b);
                KnockOut(g, a, b);
                break;
            case Ending.TimeOut:
                WinOnTime(g, a, b);
                WinOnTime(g, a, b);
                break;
            case Ending.TieThenKO:
                // Neither side strikes, so both have equal health when time runs out. The tie is
                // no "round to" entry, so two knock-outs are still needed afterwards.
                RoundRunning(g, a, b);
                Assert.True(Pump(g, a, b, () => a.Heard.Contains("round tied")), "an even time-out is a tie");
                KnockOut(g, a, b);
                KnockOut(g, a, b);
                break;
            case Ending.Leaver:
                KnockOut(g, a, b);
                // Ash has won a single round at this point, which is why the podium below expects
                // 1 and not 2.
                b.P.Client.AbandonarPartida();
                break;
            case Ending.Cancelled:
                break;
        }
        // A cancelled match sends no score to wait for, so its end is seen by Ash having heard of
        // it and left the room, and by the match being marked as recorded.
        bool ends = ending == Ending.Cancelled
            ? Pump(g, a, b, () => a.Heard.Contains("cancelled") && a.P.Room == null && g.Server.PendingRecords == 0 && room.Match.Recorded)
            : Pump(g, a, b, () => a.Score != null && g.Server.PendingRecords == 0);
        Assert.True(ends, $"the match ends; Ash heard: {string.Join(", ", a.Heard)}");
        Assert.True(a.Heard.Contains(heard), $"Ash heard: {string.Join(", ", a.Heard)}; Birch heard: {string.Join(", ", b.Heard)}");
        if (ending != Ending.Cancelled)
        {
            Assert.Equal("match to Ash", a.Heard.Last(h => h.StartsWith("match", StringComparison.Ordinal)));
            // Covers "ko win" and "timeout win" alike: the loser must not be told of a won round
            // in any ending that is played.
            Assert.DoesNotContain(b.Heard, h => h.EndsWith(" win", StringComparison.Ordinal));
            var score = JObject.Parse(a.Score!);
            Assert.Equal(winnerExperience, (int)score["experience"]!);
            Assert.Equal(a.P.CharacterId, (int)score["character_id"]!);
            // The podium: the winner first with the rounds won, and a player who left is still on it.
            Assert.Equal([("Ash", ending == Ending.Leaver ? 1 : 2), ("Birch", 0)],
                a.Podium!.Select(l => (l.nickname, l.score)));
            Assert.Equal(a.P.CharacterId, a.Podium![0].character_id);
        }
        // Leaver is left out because Birch is no longer in the match when the score is sent.
        if (ending is Ending.KO or Ending.TimeOut or Ending.TieThenKO)
            Assert.True(Pump(g, a, b, () => b.Score != null), "the loser gets the final score too");

        Assert.Equal(winnerExperience, Experience(g, a.P) - aBefore);
        Assert.Equal(loserExperience, Experience(g, b.P) - bBefore);
        Assert.Equal(winnerPoints, RankedPoints(g, a.P));
        Assert.Equal(loserPoints, RankedPoints(g, b.P));

        // The match is written once: the same results sent again are refused and change nothing.
        var again = new MatchReport(matchId, "ranked", [new MatchReport.Line(1, a.P.CharacterId, 500, 0, 0, 50)]);
        // Wait wraps the failure in an AggregateException, so the real one is its inner exception.
        // The resent report reuses the match id, and status 409 is the conflict answer.
        var refused = Assert.Throws<AggregateException>(() => g.Directory_.RecordAsync(again, default).Wait());
        Assert.Equal(409, Assert.IsType<MatchNotRecordedException>(refused.InnerException).Status);
        Assert.Equal(winnerExperience, Experience(g, a.P) - aBefore);
    }

    /// <summary>What one run of a match leaves: what each side heard and was shown, what the backend wrote.</summary>
    private sealed record Transcript(string AshHeard, string BirchHeard, string AshScore, string BirchScore, string Podium, int AshExperience, int BirchExperience, long? AshPoints, long? BirchPoints, string Writes);

    /// <summary>
    /// Sets up its own servers and players on each call, so nothing carries over from one run to
    /// the next.
    /// </summary>
    private static Transcript PlayTwoKOs()
    {
        using var g = new LiveGame(_ => new GameServerOptions { RankedRoundSeconds = 5, RankedJoinSeconds = 2 });
        var writes = new List<string>();
        // The match id differs between runs, so it is replaced by a star before the lines are
        // compared. The lock guards the list against lines logged from another thread.
        g.Backend.Log += line => { lock (writes) if (line.Contains("recorded for", StringComparison.Ordinal)) writes.Add(System.Text.RegularExpressions.Regex.Replace(line, "match [0-9A-F]+", "match *")); };
        var a = new Side(g, g.Join("Ash"), -2);
        var b = new Side(g, g.Join("Birch"), 2);
        Assert.True(g.RunUntil(() => a.Id > 0 && b.Id > 0), "both log in");
        int aBefore = Experience(g, a.P), bBefore = Experience(g, b.P);
        a.Ask();
        b.Ask();
        KnockOut(g, a, b);
        KnockOut(g, a, b);
        Assert.True(Pump(g, a, b, () => a.Score != null && b.Score != null && g.Server.PendingRecords == 0), "the match ends");
        // Half a second more gives a late message or a second write the chance to show up in the
        // transcript.
        g.RunFor(0.5);
        string podium = string.Join(";", a.Podium!.Select(l => $"{l.nickname} {l.score} {l.kills}/{l.deaths}"));
        // Each line is cut to start at "match *", which drops whatever the log puts before it.
        lock (writes)
            return new Transcript(string.Join(",", a.Heard), string.Join(",", b.Heard), a.Score!, b.Score!, podium,
                Experience(g, a.P) - aBefore, Experience(g, b.P) - bBefore, RankedPoints(g, a.P), RankedPoints(g, b.P),
                string.Join("|", writes.Select(w => w[(w.IndexOf("match *", StringComparison.Ordinal))..])));
    }

    [Fact]
    public void A_KO_match_played_twice_with_the_same_inputs_on_the_fixed_clock_ends_the_same_both_times()
    {
        var first = PlayTwoKOs();
        var second = PlayTwoKOs();
        // Records compare member by member, but a list member would compare by reference, which is
        // why the transcript joins its lists into strings.
        Assert.Equal(first, second);
        // And it is the match it should be: two rounds to Ash, written once.
        Assert.Contains("match to Ash", first.AshHeard, StringComparison.Ordinal);
        Assert.Equal("match * (ranked) recorded for 2 players", first.Writes);
        Assert.Equal((400, 100), (first.AshExperience, first.BirchExperience));
    }
}
