/*
 * Checks the rules a GameRoom enforces on hits, tiles, membership and the data it sends out, and
 * the RateGate that limits how often something may happen. Most hit tests start from Duel, which
 * puts two fighters in one room, and then call Hit with an explicit time in seconds. No clock
 * runs, so spawn protection, hit intervals and token refills depend on the numbers passed in.
 * Later calls in a test build on the room state the earlier ones left.
 */
using System.Numerics;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Servers.Tests.Game;

public class RoomRulesTests
{
    private static GameRoom Room(bool pvp = true, int max = 10) =>
        new(1, new RoomProps { roomMaxPlayers = max }, lobbyZone: true, enablePvp: pvp, gameSettings: 0, spawnPoint: Vector2.Zero);

    /// <summary>Two players with fighters at the given places, spawned at time 0.</summary>
    private static (GameRoom Room, GamePlayer A, GamePlayer B) Duel(Vector2 a, Vector2 b, bool pvp = true, int levelA = 1)
    {
        // Both players must be in the room before a hit can find their fighters. The fighters
        // spawn at time 0 and play character 5, which is the character that earns the experience
        // for a defeat.
        var room = Room(pvp);
        var pa = new GamePlayer(1, "Ash");
        var pb = new GamePlayer(2, "Birch");
        room.Join(pa);
        room.Join(pb);
        pa.Fighter = new RoomFighter(1, 1001, 5, levelA, a, 0);
        pb.Fighter = new RoomFighter(2, 1002, 5, 1, b, 0);
        return (room, pa, pb);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others satisfied, so the refusal can have one cause.
    /// Time 5 is past the spawn protection while 0.5 is still inside it, and the technique row
    /// needs 20 units because techniques reach further than melee.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool, bool, double, HitRefusal> Refusals => new()
    {
        { "out of melee reach", new(0, 0), new(5, 0), false, true, 5, HitRefusal.OutOfReach },
        { "out of technique reach", new(0, 0), new(20, 0), true, true, 5, HitRefusal.OutOfReach },
        { "spawn protection", new(0, 0), new(1, 0), false, true, 0.5, HitRefusal.SpawnProtected },
        { "pvp off", new(0, 0), new(1, 0), false, false, 5, HitRefusal.NoPvp },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_hit_that_breaks_a_rule_changes_nothing(string why, Vector2 attacker, Vector2 victim, bool technique, bool pvp, double now, HitRefusal expected)
    {
        var (room, _, b) = Duel(attacker, victim, pvp);
        // Hit takes the victim's id first and the attacker's second, so this is player 1 striking
        // player 2. The point passed is the victim's own position, which keeps BadPoint out of
        // these cases.
        var outcome = room.Hit(2, 1, victim, technique, onDefense: false, now);
        Assert.True(outcome.Refusal == expected, why);
        Assert.Equal(b.Fighter!.MaxHealth, b.Fighter.Health);
    }

    [Fact]
    public void A_hit_needs_two_live_fighters_of_the_room_and_a_point_on_the_victim()
    {
        var (room, a, b) = Duel(new(0, 0), new(1, 0));
        Assert.Equal(HitRefusal.SelfHit, room.Hit(2, 2, new(1, 0), false, false, 5).Refusal);
        Assert.Equal(HitRefusal.NoAttacker, room.Hit(2, 99, new(1, 0), false, false, 5).Refusal);
        Assert.Equal(HitRefusal.BadPoint, room.Hit(2, 1, new(40, 0), false, false, 5).Refusal);
        // NaN fails every ordinary comparison, so a plain "distance greater than limit" test would
        // let it through; it has to be refused as a bad point too.
        Assert.Equal(HitRefusal.BadPoint, room.Hit(2, 1, new(float.NaN, 0), false, false, 5).Refusal);
        // A fighter at zero health is still in the room but counts as no attacker, just like the
        // unknown id 99.
        a.Fighter!.Health = 0;
        Assert.Equal(HitRefusal.NoAttacker, room.Hit(2, 1, new(1, 0), false, false, 5).Refusal);
        Assert.Equal(b.Fighter!.MaxHealth, b.Fighter.Health);
    }

    [Fact]
    public void Hits_faster_than_the_interval_are_refused_and_damage_comes_from_the_attacker_level()
    {
        var (room, _, b) = Duel(new(0, 0), new(1, 0), levelA: 11);
        var first = room.Hit(2, 1, new(1, 0), false, false, 5.0);
        Assert.True(first.Accepted);
        // The attacker is level 11 and the victim level 1, so taking the level from the wrong
        // fighter would give a different damage.
        Assert.Equal(HitRules.Damage(false, 11, false), first.Damage);
        Assert.Equal(HitRefusal.TooFast, room.Hit(2, 1, new(1, 0), false, false, 5.05).Refusal);
        // At 5.2 the attacker is 0.2 s past the accepted hit and may strike again, where 0.05 s
        // was too soon. The defending victim takes a quarter of the damage, and the refused hit in
        // between must not show in the health sum.
        var blocked = room.Hit(2, 1, new(1, 0), false, true, 5.2);
        Assert.Equal(first.Damage * 0.25f, blocked.Damage, 3);
        Assert.Equal(b.Fighter!.MaxHealth - first.Damage - blocked.Damage, b.Fighter.Health, 3);
    }

    [Fact]
    public void The_last_hit_defeats_and_scores_once()
    {
        var (room, a, b) = Duel(new(0, 0), new(1, 0));
        a.Record = new PlayerRecord { Characters = [new CharacterSnapshot { CharacterId = 5, Experience = 500 }, new CharacterSnapshot { CharacterId = 6, Experience = 70 }] };
        double t = 5;
        HitOutcome last;
        // Steps of 0.2 s stay clear of the hit interval. The loop also ends on a refusal, so a
        // broken rule fails the assertion below instead of looping forever.
        do
        {
            last = room.Hit(2, 1, new(1, 0), true, false, t);
            t += 0.2;
        } while (last.Accepted && !last.Defeat);
        Assert.True(last.Defeat);
        Assert.Equal(0, b.Fighter!.Health);
        Assert.Equal((1, 1, 0, 1), (a.Kills, a.Score, a.Deaths, b.Deaths));
        Assert.Equal(HitRules.DefeatExperience(1), a.SessionExperience);
        // The experience bar gets the character's whole experience: what it had stored, and what it earned since.
        Assert.Equal((500 + HitRules.DefeatExperience(1), 70), (a.CharacterExperience(5), a.CharacterExperience(6)));
        // The defeated fighter can't be hit again, which is what keeps the kill and its experience
        // from being counted twice.
        Assert.Equal(HitRefusal.NoVictim, room.Hit(2, 1, new(1, 0), true, false, t + 1).Refusal);
        // The scoreboard is a bare array of lines, best first.
        var lines = Newtonsoft.Json.JsonConvert.DeserializeObject<List<Kelvorn.Protocol.Records.GameplayScore>>(room.ScoreboardJson())!;
        Assert.Equal([(1, 0), (0, 1)], lines.Select(l => (l.kill, l.death)));
    }

    [Fact]
    public void Tiles_take_three_hits_and_late_joiners_get_both_buffers()
    {
        var room = Room();
        var cell = new TileCell(3, -2, 0);
        // DamageTile returns the life left: 2, 1, then 0 when the tile breaks. It returns null
        // when nothing was hit, as for a tile already destroyed or a cell outside the permitted
        // range.
        Assert.Equal(2, room.DamageTile(cell));
        Assert.Equal(2, room.DamageTile(new TileCell(4, -2, 0)));
        Assert.Equal(1, room.DamageTile(cell));
        Assert.Equal(0, room.DamageTile(cell));
        Assert.Null(room.DamageTile(cell));
        Assert.Null(room.DamageTile(new TileCell(99999, 0, 0)));
        // The destroyed tile has left the damage buffer and appears in the destroy buffer alone,
        // so a late joiner doesn't get it in both.
        Assert.Equal(["[{\"life\":2.0,\"position\":{\"x\":4,\"y\":-2,\"z\":0}}]"], room.BufferedTileDamage());
        Assert.Equal(["[{\"x\":3,\"y\":-2,\"z\":0}]"], room.BufferedTileDestroy());
    }

    [Fact]
    public void A_room_keeps_a_bounded_tile_state_and_hands_it_out_in_parts_the_wire_carries()
    {
        var room = Room();
        // Far-off cells with long coordinates: every record at its longest.
        for (int i = 0; i < GameRoom.MaxDestroyedTiles + 100; i++)
            for (int hit = 0; hit < GameRoom.TileLife; hit++) room.DamageTile(new TileCell(-4000 + i % 4000, -4000 + i / 4000, 0));
        // These cells lie at y = 4000, apart from those filled above, and are refused because the
        // room already holds MaxDestroyedTiles destroyed ones.
        for (int i = 0; i < 50; i++) Assert.Null(room.DamageTile(new TileCell(i, 4000, 0)));

        var destroyed = room.BufferedTileDestroy().ToList();
        Assert.Equal(GameRoom.MaxDestroyedTiles, destroyed.Sum(p => Newtonsoft.Json.JsonConvert.DeserializeObject<List<TileCell>>(p)!.Count));
        // The limit concerns encoded bytes, so each part is measured in UTF-8 and must stay below
        // 32768.
        Assert.All(destroyed, p => Assert.True(System.Text.Encoding.UTF8.GetByteCount(p) < 32768, $"a part of {p.Length} bytes"));
        Assert.Empty(room.BufferedTileDamage());
    }

    [Fact]
    public void A_full_room_refuses_and_a_leaver_takes_their_fighter_along()
    {
        var room = Room(max: 1);
        var a = new GamePlayer(1, "Ash");
        Assert.True(room.Join(a));
        Assert.False(room.Join(new GamePlayer(2, "Birch")));
        a.Fighter = new RoomFighter(1, 1001, 5, 1, Vector2.Zero, 0);
        // Leave hands back the fighter the player had, so the caller still has it after the
        // player's link to the room is cleared.
        Assert.Same(a.Fighter, room.Leave(a));
        Assert.Null(a.Room);
        Assert.Empty(room.Members);
    }

    [Fact]
    public void The_room_password_never_reaches_the_clients()
    {
        var room = new GameRoom(4, new RoomProps { roomName = "Den" }, false, true, 1, Vector2.Zero, password: "hunter2");
        string json = room.PropsJson();
        Assert.DoesNotContain("hunter2", json);
        // The properties carry an asterisk in place of the password text.
        Assert.Contains("\"P\":\"*\"", json);
        Assert.Contains("\"ID\":4", json);
    }

    [Fact]
    public void A_rate_gate_passes_its_burst_refills_with_time_and_calls_a_long_flood_flooding()
    {
        // The gate refills 10 tokens a second and holds 3. Three takes at time 0 empty it, 0.1 s
        // brings back 0.1 × 10 = 1 token, and the five refusals that follow reach FloodAfter. A
        // take that passes at time 1 ends the flooding state.
        var gate = new RateGate(10, 3) { FloodAfter = 5 };
        Assert.True(gate.TryTake(0) && gate.TryTake(0) && gate.TryTake(0));
        Assert.False(gate.TryTake(0));
        Assert.True(gate.TryTake(0.1));
        for (int i = 0; i < 5; i++) gate.TryTake(0.1);
        Assert.True(gate.Flooding);
        Assert.True(gate.TryTake(1));
        Assert.False(gate.Flooding);
    }
}
