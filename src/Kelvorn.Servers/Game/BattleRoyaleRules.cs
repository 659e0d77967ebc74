using System.Numerics;
using Kelvorn.Protocol.Game;

namespace Kelvorn.Servers.Game;

/// <summary>
/// The battle royale's storm on the server: it picks the point the circle closes on, runs the same
/// timeline the clients draw, and takes health from every living fighter outside the clear circle once
/// a second from the moment the storm shows.
/// </summary>
public sealed class BattleRoyaleRules
{
    public const float DamagePerSecond = 5f;

    private readonly List<(RoomFighter Fighter, bool Lethal)> _hurt = new();
    private float _sinceDamage;

    /// <param name="seed">The room's seed, so a match can be replayed.</param>
    /// <param name="centre">The middle of the map; the point is chosen within <paramref name="spread"/> of it.</param>
    public BattleRoyaleRules(int seed, Vector2 centre, float spread, StormTimeline.Settings? settings = null)
    {
        var rng = new Random(seed);
        Target = centre + new Vector2((float)(rng.NextDouble() * 2 - 1) * spread, (float)(rng.NextDouble() * 2 - 1) * spread * 0.25f);
        Storm = new StormTimeline(settings);
    }

    public Vector2 Target { get; }
    public StormTimeline Storm { get; }
    public bool Started { get; private set; }

    /// <summary>Prepares and starts the storm; true the first time (when the clients must be told).</summary>
    public bool Begin()
    {
        if (Started) return false;
        Started = true;
        Storm.Prepare(Target);
        Storm.Start();
        return true;
    }

    /// <summary>
    /// Advances the storm; returns the fighters it hurt this step: their health is lowered, except for a
    /// lethal blow, which is left to the room's defeat rule so the death is counted once.
    /// </summary>
    public IReadOnlyList<(RoomFighter Fighter, bool Lethal)> Step(float dt, IEnumerable<RoomFighter> fighters)
    {
        _hurt.Clear();
        if (!Started) return _hurt;
        Storm.Step(dt);
        if (Storm.Alpha <= 0) return _hurt;
        _sinceDamage += dt;
        if (_sinceDamage < 1f) return _hurt;
        _sinceDamage -= 1f;
        foreach (var f in fighters)
        {
            if (!f.Alive || !Storm.IsOutside(f.Position)) continue;
            bool lethal = f.Health <= DamagePerSecond;
            if (!lethal) f.Health -= DamagePerSecond;
            _hurt.Add((f, lethal));
        }
        return _hurt;
    }
}

/// <summary>
/// A battle royale match in a match room: who came in, who is still standing, and the end when one is left
/// (or none), or when the storm has closed for good. Each player comes in once, on the drop, and a fighter
/// who falls is out: places are given from the last up, so the first to fall of five is fifth. It knows
/// nothing of sockets; the game server turns its answers into messages and results.
/// </summary>
public sealed class BattleRoyaleMatch
{
    /// <summary>What the match gives: the winner, everyone else who took part, each kill, and the winner's ranked points.</summary>
    public const int WinExperience = 300, EntryExperience = 100, KillExperience = 50, WinRankedPoints = 10;

    /// <summary>Players a match needs before a last one standing has won anything.</summary>
    public const int MinContestants = 2;

    public sealed class Contestant(GamePlayer player, int kills, int deaths)
    {
        public GamePlayer Player { get; } = player;
        public long UserId { get; } = player.Record?.UserId ?? 0;
        public int KillsBefore { get; } = kills;
        public int DeathsBefore { get; } = deaths;

        /// <summary>The character of the player's one fighter, once it spawned.</summary>
        public int CharacterId { get; set; }
        public bool Spawned { get; set; }

        /// <summary>The place the player finished in; null while still standing.</summary>
        public int? Place { get; set; }

        public int Kills => Math.Max(0, Player.Kills - KillsBefore);
        public int Deaths => Math.Max(0, Player.Deaths - DeathsBefore);
    }

    /// <summary>The match's end: every contestant by place, the winner first (null when nobody was left).</summary>
    public sealed record Result(IReadOnlyList<Contestant> ByPlace, Contestant? Winner, bool StormEnded, int LastFallen);

    private readonly List<Contestant> _contestants = new();

    public BattleRoyaleMatch(string id) => Id = id;

    public string Id { get; }
    public IReadOnlyList<Contestant> Contestants => _contestants;
    public int Standing => _contestants.Count(c => c.Place == null);
    public Result? Ended { get; private set; }

    /// <summary>Room time of the end; the podium shows until the results follow.</summary>
    public double EndedAt { get; private set; }

    /// <summary>Each contestant's final score by backend user, once the write came back (or failed).</summary>
    public Dictionary<long, string>? Replies { get; set; }

    /// <summary>The members sent their result (or their spectating's end), so none is sent twice.</summary>
    public HashSet<int> Scored { get; } = new();

    private int _lastFallen;

    public Contestant? Of(GamePlayer p) => _contestants.Find(c => c.Player == p);

    /// <summary>A player arrives on the drop: they are in until they fall. Nobody comes in once the match is over.</summary>
    public bool Enter(GamePlayer p)
    {
        if (Ended != null) return false;
        if (Of(p) != null) return true;
        _contestants.Add(new Contestant(p, p.Kills, p.Deaths));
        return true;
    }

    /// <summary>Whether the player may spawn: a contestant still standing, once.</summary>
    public bool Spawn(GamePlayer p, int characterId)
    {
        if (Ended != null || Of(p) is not { Place: null, Spawned: false } c) return false;
        c.Spawned = true;
        c.CharacterId = characterId;
        return true;
    }

    /// <summary>A contestant falls or leaves: they take the lowest place still free.</summary>
    public void Out(GamePlayer p)
    {
        if (Ended != null || Of(p) is not { Place: null } c) return;
        c.Place = Standing;
        _lastFallen = p.NetworkId;
    }

    /// <summary>
    /// Ends the match when its time has come: one left of two or more, nobody left, or the storm closed for
    /// good. At the storm's end those still standing are placed by health, then kills, then who came first.
    /// </summary>
    public Result? CheckEnd(bool stormEnded, Func<GamePlayer, float> health, double now)
    {
        if (Ended != null || _contestants.Count == 0) return null;
        int standing = Standing;
        if (!stormEnded && standing > 0 && !(standing == 1 && _contestants.Count >= MinContestants)) return null;
        var survivors = _contestants.Where(c => c.Place == null)
            .OrderByDescending(c => health(c.Player)).ThenByDescending(c => c.Kills).ThenBy(c => _contestants.IndexOf(c)).ToList();
        for (int i = 0; i < survivors.Count; i++) survivors[i].Place = i + 1;
        var byPlace = _contestants.OrderBy(c => c.Place).ToList();
        Ended = new Result(byPlace, survivors.FirstOrDefault(), stormEnded, _lastFallen);
        EndedAt = now;
        return Ended;
    }

    /// <summary>What one contestant earned: placed experience and points only in a match of two or more.</summary>
    public MatchReport.Line Line(Contestant c)
    {
        bool contest = _contestants.Count >= MinContestants;
        bool won = contest && Ended?.Winner == c;
        int experience = (contest ? (won ? WinExperience : EntryExperience) : 0) + KillExperience * c.Kills;
        return new MatchReport.Line(c.UserId, c.CharacterId, experience, c.Kills, c.Deaths, won ? WinRankedPoints : 0);
    }

    /// <summary>The podium: best place first (its score is the number of players it finished ahead of).</summary>
    public string PodiumJson() => MatchPodium.Json(_contestants.Select(c =>
        MatchPodium.Line(c.Player, c.CharacterId, _contestants.Count - (c.Place ?? _contestants.Count), c.Kills, c.Deaths)));

    /// <summary>The results written to the backend: the contestants known to it (an account in twice counts once), with what each earned.</summary>
    public MatchReport Report() => new(Id, "battle_royale",
        _contestants.Where(c => c.UserId > 0).GroupBy(c => c.UserId).Select(g => Line(g.First())).ToList());
}
