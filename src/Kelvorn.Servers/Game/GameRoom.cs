using System.Numerics;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Servers.Game;

/// <summary>
/// One lobby zone or match room: its players, their fighters, tiles and scores, and the rules that change
/// them. It knows nothing of sockets; the game server turns its answers into messages.
/// </summary>
public sealed class GameRoom
{
    /// <summary>How far from the origin a position may be before it is taken for garbage.</summary>
    public const float WorldLimit = 5000f;

    /// <summary>Hits a destructible tile takes before it goes.</summary>
    public const int TileLife = 3;

    /// <summary>Seconds after a spawn during which the fighter takes no damage.</summary>
    public const double SpawnProtection = 1.0;

    private readonly List<GamePlayer> _members = new();
    private readonly Dictionary<TileCell, int> _damagedTiles = new();
    private readonly List<TileCell> _destroyedTiles = new();
    private readonly HashSet<TileCell> _destroyedSet = new();

    public GameRoom(int id, RoomProps props, bool lobbyZone, bool enablePvp, int gameSettings, Vector2 spawnPoint, string password = "")
    {
        Id = id;
        Props = props;
        props.groupID = id;
        IsLobbyZone = lobbyZone;
        EnablePvp = enablePvp;
        GameSettings = gameSettings;
        SpawnPoint = spawnPoint;
        Password = password;
    }

    public int Id { get; }

    /// <summary>The storm of a battle royale room, or null.</summary>
    public BattleRoyaleRules? Storm { get; set; }

    /// <summary>The battle royale match of a match room with a storm, or null (lobby zones have no end).</summary>
    public BattleRoyaleMatch? Royale { get; set; }

    /// <summary>The mobs and loot of a hunt room, or null.</summary>
    public HuntRules? Hunt { get; set; }

    /// <summary>The round rules of a ranked room, or null.</summary>
    public RankedRules? Ranked { get; set; }

    /// <summary>The players and results of a ranked room's match, or null.</summary>
    public RankedMatchState? Match { get; set; }

    /// <summary>The match lobby of a team room (kept after the start for its teams), or null.</summary>
    public MatchLobbyState? Lobby { get; set; }

    /// <summary>A team match's time choice, when it ends on the room clock, and its id while it runs.</summary>
    public int? TeamTimeIndex { get; set; }
    public double? TeamMatchEndsAt { get; set; }
    public string? TeamMatchId { get; set; }

    /// <summary>Whether room lists show it: match rooms others may join, never lobby zones, ranked rooms or a battle royale that is over.</summary>
    public bool IsListed => !IsLobbyZone && Ranked == null && Royale?.Ended == null;

    /// <summary>The gadgets of a room that allows them, or null.</summary>
    public GadgetRules? Gadgets { get; set; }
    public RoomProps Props { get; }
    public bool IsLobbyZone { get; }
    public bool EnablePvp { get; }
    public int GameSettings { get; }
    public Vector2 SpawnPoint { get; }

    /// <summary>Kept on the server only: the room properties clients see never carry it.</summary>
    public string Password { get; }

    /// <summary>The room object's view on the clients; set by the server when it instantiates it.</summary>
    public int ViewId { get; set; }

    public IReadOnlyList<GamePlayer> Members => _members;

    public bool IsFull => _members.Count >= Math.Max(1, Props.roomMaxPlayers);

    public IEnumerable<RoomFighter> Fighters => _members.Where(m => m.Fighter != null).Select(m => m.Fighter!);

    public GamePlayer? Member(int networkId) => _members.Find(m => m.NetworkId == networkId);

    /// <summary>The room properties as members see them: the password never leaves the server, a mark shows there is one.</summary>
    /// <summary>The players a room list shows: those in the room, or for a team room still gathering, those waiting in its match lobby.</summary>
    public int ShownPlayerCount => Lobby is { Started: false } lobby ? lobby.Members.Count : _members.Count;

    public string PropsJson()
    {
        Props.roomCurrentPlayers = ShownPlayerCount;
        string password = Props.roomPassword;
        Props.roomPassword = Password.Length > 0 ? "*" : "";
        try { return WireJson.Serialize(Props); }
        finally { Props.roomPassword = password; }
    }

    public bool Join(GamePlayer player)
    {
        if (_members.Contains(player)) return true;
        if (IsFull) return false;
        _members.Add(player);
        player.Room = this;
        return true;
    }

    /// <summary>Removes the player; returns the fighter they leave behind, which the server destroys.</summary>
    public RoomFighter? Leave(GamePlayer player)
    {
        if (!_members.Remove(player)) return null;
        var fighter = player.Fighter;
        player.Fighter = null;
        player.Room = null;
        player.InGroup = false;
        return fighter;
    }

    public static bool IsSane(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && Math.Abs(p.X) <= WorldLimit && Math.Abs(p.Y) <= WorldLimit;

    public static bool IsSane(Vector3 p) => IsSane(new Vector2(p.X, p.Y)) && float.IsFinite(p.Z) && Math.Abs(p.Z) <= WorldLimit;

    /// <summary>
    /// A hit the victim's client reports: it lands only between two live fighters of this room, with PvP on,
    /// within reach of the attacker's last known position, not faster than the hit interval, and never on a
    /// fighter under spawn protection. The damage comes from what the server knows, never from the report.
    /// </summary>
    public HitOutcome Hit(int victimId, int attackerId, Vector2 point, bool technique, bool onDefense, double now)
    {
        if (!EnablePvp) return HitOutcome.Refused(HitRefusal.NoPvp);
        if (victimId == attackerId) return HitOutcome.Refused(HitRefusal.SelfHit);
        var victim = Member(victimId);
        var v = victim?.Fighter;
        if (victim == null || v == null || !v.Alive) return HitOutcome.Refused(HitRefusal.NoVictim);
        var attacker = Member(attackerId);
        var a = attacker?.Fighter;
        if (attacker == null || a == null || !a.Alive) return HitOutcome.Refused(HitRefusal.NoAttacker);
        if (Lobby != null && attacker.Team.Length > 0 && attacker.Team == victim.Team) return HitOutcome.Refused(HitRefusal.TeamMate);
        if (!IsSane(point) || Vector2.Distance(point, v.Position) > HitRules.HitPointSlack) return HitOutcome.Refused(HitRefusal.BadPoint);
        if (now - v.SpawnedAt < SpawnProtection) return HitOutcome.Refused(HitRefusal.SpawnProtected);
        float reach = technique ? HitRules.TechniqueReach : HitRules.MeleeReach;
        if (Vector2.Distance(a.Position, v.Position) > reach) return HitOutcome.Refused(HitRefusal.OutOfReach);
        if (!v.TakeHitSlot(attackerId, now)) return HitOutcome.Refused(HitRefusal.TooFast);

        float damage = HitRules.Damage(technique, a.Level, onDefense);
        v.Health = Math.Max(0, v.Health - damage);
        if (v.Health > 0) return new HitOutcome(HitRefusal.None, damage, v.Health, false, 0);

        int xp = HitRules.DefeatExperience(v.Level);
        attacker.Kills++;
        attacker.Score++;
        attacker.SessionExperience += xp;
        victim.Deaths++;
        return new HitOutcome(HitRefusal.None, damage, 0, true, xp);
    }

    /// <summary>A defeat with no attacker (a fall, the storm, giving up): the fighter dies, nobody scores.</summary>
    public bool Defeat(int victimId)
    {
        var victim = Member(victimId);
        if (victim?.Fighter is not { Alive: true } f) return false;
        f.Health = 0;
        victim.Deaths++;
        return true;
    }

    /// <summary>
    /// An impact on a destructible tile: the life left (0 when it goes), or null when the cell is out of range
    /// or already gone.
    /// </summary>
    public int? DamageTile(TileCell cell)
    {
        if (Math.Abs(cell.x) > 4096 || Math.Abs(cell.y) > 4096 || cell.z != 0 || _destroyedSet.Contains(cell)) return null;
        int life = (_damagedTiles.TryGetValue(cell, out int l) ? l : TileLife) - 1;
        if (life > 0)
        {
            _damagedTiles[cell] = life;
            return life;
        }
        _damagedTiles.Remove(cell);
        _destroyedSet.Add(cell);
        _destroyedTiles.Add(cell);
        return 0;
    }

    /// <summary>Damaged tiles for a late joiner, as a JSON list of tile records.</summary>
    public string BufferedTileDamage() =>
        WireJson.Serialize(_damagedTiles.Select(t => new CustomTileData { life = t.Value, position = t.Key }).ToList());

    /// <summary>Destroyed tiles for a late joiner, as a JSON list of cells.</summary>
    public string BufferedTileDestroy() => WireJson.Serialize(_destroyedTiles);

    public bool HasTileState => _damagedTiles.Count > 0 || _destroyedTiles.Count > 0;

    /// <summary>The scoreboard: a JSON array of every member's line, best score first.</summary>
    public string ScoreboardJson() => WireJson.Serialize(_members
        .Where(m => !m.IsSpectator)
        .OrderByDescending(m => m.Score)
        .Select(m => new GameplayScore { nickname = m.Nickname, team = m.Team, kill = m.Kills, death = m.Deaths })
        .ToList());

    /// <summary>The team scores, a JSON array; rooms hold no teams, so it is empty.</summary>
    public static string TeamScoresJson() => WireJson.Serialize(new List<TeamScoreData>());
}
