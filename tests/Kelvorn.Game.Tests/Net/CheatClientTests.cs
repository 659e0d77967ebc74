using System.Numerics;
using Kelvorn.Game.Net;
using Kelvorn.Game.Net.Lobby;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Net;

/// <summary>
/// A modified client, built from the real client library, claims what its fighter never did against a real
/// game server; an honest client in the same room plays on meanwhile. Every claim is refused and counted,
/// the honest player's fighter moves and is seen as before, and a cheat far past an honest rate is cut off.
/// </summary>
public sealed class CheatClientTests
{
    private static RPCS Hub(OnInstantiate f) => f.SceneObject.GetComponent<RPCS>()!;

    /// <summary>A free-play room (stamina and costs count there) with the honest Ash and the cheat Mallory spawned side by side.</summary>
    private static (LiveGame.Player Honest, LiveGame.Player Cheat) FreeRoom(LiveGame g)
    {
        var a = g.Join("Ash");
        var m = g.Join("Mallory");
        Assert.True(g.RunUntil(() => a.Client.NetworkId > 0 && m.Client.NetworkId > 0));
        a.Client.CreateNetworkLobby(new CreateRoomArgs("Open field", "", 3, 0, 4, false, false, false, GameMode.Beginners));
        Assert.True(g.RunUntil(() => a.Room is { Initialized: true }));
        m.Client.ConnectRoom(g.Server.Player(a.Client.NetworkId)!.Room!.Id, "", null);
        Assert.True(g.RunUntil(() => m.Room is { Initialized: true }));
        g.Spawn(a, 0, 2);
        g.Spawn(m, 1, 2);
        g.RunFor(GameRoom.SpawnProtection + 0.2);
        return (a, m);
    }

    /// <summary>The honest player walks a stretch at its walking speed; the cheat's client must see its copy follow.</summary>
    private static void HonestWalks(LiveGame g, LiveGame.Player honest, LiveGame.Player cheat, float dx)
    {
        var own = honest.Own!.SceneObject.Transform;
        var to = own.Position + new Vector2(dx, 0);
        for (int i = 0; i < 60 && Vector2.Distance(own.Position, to) > 0.001f; i++)
        {
            own.Position += new Vector2(Math.Clamp(to.X - own.Position.X, -1.5f * LiveGame.Frame, 1.5f * LiveGame.Frame), 0);
            g.Step();
        }
        var seen = cheat.Fighter(honest.Client.NetworkId)!.SceneObject.Transform;
        Assert.True(g.RunUntil(() => Vector2.Distance(seen.Position, to) < 0.05f), "the honest fighter's copy did not follow it");
    }

    [Fact]
    public void Impossible_moves_and_teleports_are_not_relayed_and_the_cheat_is_carried_back()
    {
        using var g = new LiveGame();
        var (a, m) = FreeRoom(g);
        int idm = m.Client.NetworkId;
        var cheatOnA = a.Fighter(idm)!;
        var relayedOnA = new List<string>();
        Hub(cheatOnA).Relayed += relayedOnA.Add;
        var start = g.Server.Player(idm)!.Fighter!.Position;

        // A jump of 4,900 units in one frame: never relayed; the cheat's own fighter is sent back.
        m.Own!.SceneObject.Transform.Position = new Vector2(4900, 2);
        g.RunFor(0.6);
        Assert.True(Vector2.Distance(cheatOnA.SceneObject.Transform.Position, start) < 0.1f, $"the jump was relayed: {cheatOnA.SceneObject.Transform.Position}");
        Assert.True(g.RunUntil(() => Vector2.Distance(m.Own!.SceneObject.Transform.Position, start) < 0.1f), "the cheat was not carried back");
        Assert.True(g.Server.RefusedClaims(ClaimRule.Movement) > 0);

        // Past the teleport's range: refused.
        int before = relayedOnA.Count(n => n == "TeleportToPos");
        Hub(m.Own!).TeleportToPosition(g.Server.Player(idm)!.Fighter!.Position + new Vector2(20, 0));
        g.RunFor(0.3);
        Assert.Equal(before, relayedOnA.Count(n => n == "TeleportToPos"));

        // Meanwhile the honest player walks, and is seen to.
        HonestWalks(g, a, m, 1.5f);
        Assert.Equal(0, g.Server.Player(a.Client.NetworkId)!.Claims.Total);

        // A hundred teleports in 1.67 s, each a few units on: one every half second at most, and only while
        // stamina lasts; so many refusals are far past an honest rate, and the cheat is cut off.
        for (int i = 0; i < 100 && m.Client.IsConnected; i++)
        {
            Hub(m.Own!).TeleportToPosition(start + new Vector2(((i % 2) * 2 - 1) * 2.5f, 0));
            g.Step();
        }
        g.RunFor(0.3);
        Assert.InRange(relayedOnA.Count(n => n == "TeleportToPos") - before, 1, 4);
        Assert.True(g.RunUntil(() => !m.Client.IsConnected), "the cheat stayed");
        Assert.True(a.Client.IsConnected);
    }

    [Fact]
    public void Self_reports_naming_an_attacker_who_never_struck_count_nothing()
    {
        using var g = new LiveGame();
        var (a, m) = FreeRoom(g);
        int ida = a.Client.NetworkId;
        var mallory = g.Server.Player(m.Client.NetworkId)!;
        var ash = g.Server.Player(ida)!;
        int experience = g.Experience(a);

        // Mallory's second account reports blows and technique hits of Ash, who never struck or cast.
        for (int i = 0; i < 30; i++)
        {
            m.Room!.NetworkMeleeDamage(ida, false, mallory.Fighter!.Position);
            m.Room.NetworkTechniqueDamage(ida, false, mallory.Fighter!.Position, 0);
            g.RunFor(0.2);
        }
        Assert.Equal(mallory.Fighter!.MaxHealth, mallory.Fighter.Health);
        Assert.Equal((0, 0), (ash.Kills, ash.SessionExperience));
        Assert.True(g.Server.RefusedClaims(ClaimRule.Melee) >= 30 && g.Server.RefusedClaims(ClaimRule.TechniqueHit) >= 30);

        // A step Ash really announced lands once on its victim, however often the victim reports it.
        g.Strike(a, m);
        for (int i = 0; i < 5; i++) m.Room!.NetworkMeleeDamage(ida, false, mallory.Fighter.Position);
        g.RunFor(0.3);
        Assert.Equal(mallory.Fighter.MaxHealth - HitRules.Damage(false, ash.Fighter!.Level, false), mallory.Fighter.Health);

        // Leaving writes nothing for Ash: it earned nothing.
        a.Client.AbandonarPartida();
        Assert.True(g.RunUntil(() => g.Server.Player(ida)!.Room == null && g.Server.PendingRecords == 0));
        Assert.Equal(experience, g.Experience(a));
    }

    [Fact]
    public void Casts_past_the_energy_unequipped_or_long_gone_are_refused_and_their_hits_count_nothing()
    {
        using var g = new LiveGame();
        var (a, m) = FreeRoom(g);
        var castsOnA = new List<int>();
        Hub(a.Fighter(m.Client.NetworkId)!).TechniquePlayed += (id, _) => castsOnA.Add(id);
        var ash = g.Server.Player(a.Client.NetworkId)!.Fighter!;

        // Twenty casts of the 25-energy technique in a second: the 100 energy pays four.
        for (int i = 0; i < 20; i++)
        {
            g.CastTechnique(m, 1);
            g.Step();
        }
        // Technique 3 is not equipped: never relayed, however much energy.
        g.RunFor(10);
        g.CastTechnique(m, 3);
        g.RunFor(0.3);
        Assert.Equal(4, castsOnA.Count(id => id == 1));
        Assert.DoesNotContain(3, castsOnA);

        // Ash's cast's objects are gone after their lifetime: a hit of it Mallory reports later counts nothing.
        var mallory = g.Server.Player(m.Client.NetworkId)!.Fighter!;
        g.CastTechnique(a, 1);
        g.RunFor(4);
        m.Room!.NetworkTechniqueDamage(a.Client.NetworkId, false, mallory.Position, 0);
        g.RunFor(0.3);
        Assert.Equal(mallory.MaxHealth, mallory.Health);
        _ = ash;

        // The attribute technique cools down 15 s: five uses in a second are relayed once.
        var relayedOnA = new List<string>();
        Hub(a.Fighter(m.Client.NetworkId)!).Relayed += relayedOnA.Add;
        for (int i = 0; i < 5; i++)
        {
            Hub(m.Own!).ActiveAttributeTechnique("ember");
            g.RunFor(0.2);
        }
        Assert.Single(relayedOnA, n => n == "OnActiveAttributeTechnique");

        // Tiles: damage without a cast that breaks them is refused.
        m.Room!.OnTileDamage(new TileCell(2, -1, 0));
        g.RunFor(0.2);
        Assert.True(g.Server.RefusedClaims(ClaimRule.Tile) >= 1);
        Assert.True(g.Server.RefusedClaims(ClaimRule.TechniqueCast) >= 16 + 4);

        HonestWalks(g, a, m, -1.5f);
        Assert.Equal(0, g.Server.Player(a.Client.NetworkId)!.Claims.Total);
    }

    [Fact]
    public void A_battle_royale_contestant_lands_where_the_drop_vehicle_stops_whatever_its_client_names()
    {
        using var g = new LiveGame();
        var m = g.Join("Mallory");
        Assert.True(g.RunUntil(() => m.Client.NetworkId > 0));
        m.Client.CreateNetworkLobby(new CreateRoomArgs("Royale", "", 4, 0, 8, false, false, false, GameMode.Beginners));
        Assert.True(g.RunUntil(() => g.Server.Player(m.Client.NetworkId)!.Room is { Royale: not null } && m.Room is { Initialized: true }));
        m.Room!.Respaw(LiveGame.SpawnRequest(m, 900, 40));
        Assert.True(g.RunUntil(() => m.Own?.Data != null));
        Assert.Equal(RoyaleDrop.Point, g.Server.Player(m.Client.NetworkId)!.Fighter!.Position);
        Assert.True(Vector2.Distance(m.Own!.SceneObject.Transform.Position, RoyaleDrop.Point) < 0.1f);
    }

    [Fact]
    public void A_cheat_far_past_an_honest_rate_is_disconnected_and_the_log_names_the_rule()
    {
        using var g = new LiveGame();
        var (a, m) = FreeRoom(g);
        int ida = a.Client.NetworkId;
        int idm = m.Client.NetworkId;
        var at = g.Server.Player(idm)!.Fighter!.Position;
        var metric = Kelvorn.Backend.Http.ServiceMetrics.GameClaimsRefused.WithLabels("melee", "free");
        double counted = metric.Value;
        for (int i = 0; i < 200 && m.Client.IsConnected; i++)
        {
            m.Room!.NetworkMeleeDamage(ida, false, at);
            g.Step();
        }
        Assert.True(g.RunUntil(() => !m.Client.IsConnected), "the cheat stayed");
        Assert.True(g.Logged($"kicked player {idm}"));
        Assert.True(metric.Value - counted >= ClaimBook.HonestBurst, "the refusals are on the metrics by rule and room kind");
        Assert.Contains(g.LogLines, l => l.Contains("by the melee rule", StringComparison.Ordinal));
        Assert.DoesNotContain(g.LogLines, l => l.Contains(m.Token, StringComparison.Ordinal));
        Assert.True(a.Client.IsConnected);
        a.Room!.SendChat("still here");
        Assert.True(g.RunUntil(() => a.Room.ChatLines.Any(l => l.Message == "still here")));
    }
}
