using System.Numerics;
using Kelvorn.Game.Net;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Game.World.Mobs;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.World;

/// <summary>The hunting grounds over the real backend and game server: the server's mobs, their loot and the server-run techniques.</summary>
public class HuntRoadTests
{
    internal static LiveGame Grounds() => new(_ => new GameServerOptions { LobbyGameSettings = GameSettingsIds.Hunt, LobbyMap = HuntLayout.MapId });

    private static List<NetworkMobBehavior> Mobs(LiveGame.Player p) =>
        p.Host.Scenes.FindAllActive<NetworkMobBehavior>().Where(m => !m.IsDestroyed).ToList();

    private static NetworkMobBehavior? MobOf(LiveGame.Player p, HuntMob mob) =>
        Mobs(p).FirstOrDefault(m => m.GetComponent<Kelvorn.Network.Client.NetworkView>()!.ViewId == mob.ViewId);

    /// <summary>
    /// Runs the player's fighter to a place no faster than a fighter may (its copy streams it to the server,
    /// which takes no jump) and waits until the server has it there.
    /// </summary>
    internal static void Stand(LiveGame game, LiveGame.Player p, Vector2 at, int facing)
    {
        for (int i = 0; i < 2000 && Vector2.Distance(p.Own!.Transform.Position, at) > 0.001f; i++)
        {
            var d = at - p.Own.Transform.Position;
            p.Own.Transform.Position += d.Length() <= 0.1f ? d : Vector2.Normalize(d) * 0.1f;
            game.Step();
        }
        p.Own!.Transform.Position = at;
        p.Own.SceneObject.GetComponent<RPCS>()!.Flip(facing);
        var fighter = game.Server.Player(p.Client.NetworkId)!.Fighter!;
        Assert.True(game.RunUntil(() => Vector2.Distance(fighter.Position, at) < 0.01f && fighter.Direction == facing), "the server did not see the fighter move");
    }

    /// <summary>The player's fighter strikes the mob from beside it, step after step, until the server says it fell.</summary>
    internal static void Kill(LiveGame game, LiveGame.Player p, HuntMob mob)
    {
        for (int blows = 0; mob.Alive && blows < 30; blows++)
        {
            Stand(game, p, mob.Position - new Vector2(0.5f, 0), 1);
            p.Own!.SceneObject.GetComponent<RPCS>()!.NetworkMelee("m" + blows);
            game.RunFor(0.25);
        }
        Assert.False(mob.Alive, "the mob did not fall");
    }

    [Fact]
    public void Both_clients_and_a_late_joiner_see_the_servers_mobs_where_it_moves_them_and_a_mob_falls_to_the_servers_blows()
    {
        using var game = Grounds();
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        var room = game.Server.Player(a.Client.NetworkId)!.Room!;
        var hunt = room.Hunt!;
        Assert.Equal(HuntLayout.Mobs.Count, hunt.Mobs.Count);
        Assert.True(game.RunUntil(() => Mobs(a).Count == hunt.Mobs.Count && Mobs(b).Count == hunt.Mobs.Count), "the mobs did not reach both clients");

        // The mobs wander; each client's copy follows the server's stream.
        game.RunFor(4);
        Assert.Contains(hunt.Mobs, m => Math.Abs(m.Position.X - m.Home.X) > 0.2f);
        foreach (var p in new[] { a, b })
            Assert.True(game.RunUntil(() => hunt.Mobs.All(m => Vector2.Distance(MobOf(p, m)!.Transform.Position, m.Position) < 0.5f)), "a copy lags far behind its mob");

        var late = game.JoinedZone("Cedar");
        Assert.Equal(hunt.Mobs.Count, Mobs(late).Count);
        Assert.All(hunt.Mobs, m => Assert.True(Vector2.Distance(MobOf(late, m)!.Transform.Position, m.Position) < 0.5f, "the late joiner's mob starts away from it"));

        // Ash strikes the gel east of the clearing: the server decides the blows; everyone sees the damage, the fall, then the mob go.
        game.Spawn(a, 5, 0);
        game.RunFor(1.2); // past the spawn grace: the mob may now strike back, which changes nothing here
        var gel = hunt.Mobs.First(m => m.Home.X == 8f);
        int gelView = gel.ViewId;
        var seen = new[] { a, b, late }.Select(p => MobOf(p, gel)!).ToArray();
        Kill(game, a, gel);
        Assert.True(game.RunUntil(() => seen.All(m => m.Dead)), "a client did not see the gel fall");
        Assert.All(seen, m => Assert.Equal(0, m.Health));
        Assert.All(seen, m => Assert.True(m.MaxHealth >= 55, $"the gel's health bar never showed its damage ({m.MaxHealth})"));
        Assert.True(game.Server.Player(a.Client.NetworkId)!.SessionExperience >= gel.Stats.Experience);
        Assert.True(game.RunUntil(() => new[] { a, b, late }.All(p => p.Client.Transport!.FindView(gelView) == null)), "the fallen gel stayed");
        // The blows reached the gel in front of Ash and no other mob.
        Assert.Equal(0, hunt.Mobs.Count(m => m != gel && m.Health < m.Stats.Health));
    }

    [Fact]
    public void A_drop_is_given_once_to_its_killer_beside_it_and_refused_from_afar()
    {
        using var game = Grounds();
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        var hunt = game.Server.Player(a.Client.NetworkId)!.Room!.Hunt!;
        game.Spawn(a, 5, 0);
        game.Spawn(b, -3, 0);
        var gel = hunt.Mobs.First(m => m.Home.X == 8f);
        Kill(game, a, gel);
        var loot = hunt.Loot.Single();
        Assert.Equal(a.Client.NetworkId, loot.OwnerId);

        NetworkLootBehavior? Drop(LiveGame.Player p) => p.Host.Scenes.FindAllActive<NetworkLootBehavior>().FirstOrDefault(l => !l.IsDestroyed);
        Assert.True(game.RunUntil(() => Drop(a) != null && Drop(b) != null), "the drop did not reach both clients");
        // Ash's drop: whole and catchable for Ash, faded and out of reach for Birch.
        Assert.True(Drop(a)!.IsMine && Drop(a)!.circleCollider2D!.Enabled);
        Assert.False(Drop(b)!.IsMine);
        Assert.False(Drop(b)!.circleCollider2D!.Enabled);
        Assert.Equal(0.5f, Drop(b)!.rendererController!.Color.A, 3);

        // From afar the server refuses it, and so it does to Birch, whose it is not.
        Stand(game, a, loot.Position + new Vector2(4, 0), -1);
        Drop(a)!.Catch(0);
        Drop(b)!.Catch(0);
        Assert.True(game.RunUntil(() => game.Server.RefusedCatches == 2), "the far and the foreign catch were not refused");
        Assert.NotNull(Drop(a));

        // Beside it, Ash gets it once: two asks in one go give one drop, and it goes from both clients.
        Stand(game, a, loot.Position + new Vector2(0.3f, 0), -1);
        Drop(a)!.Catch(0);
        Drop(a)!.Catch(0);
        Assert.True(game.RunUntil(() => Drop(a) == null && Drop(b) == null), "the caught drop stayed");
        game.RunFor(0.3);
        Assert.Equal(1, game.Server.GrantedCatches);
        Assert.Equal([1], game.Server.Player(a.Client.NetworkId)!.CaughtLoot);
    }

    [Fact]
    public void A_technique_the_server_runs_flies_where_the_server_moves_it_on_both_clients_and_ends_on_the_mob_it_touches()
    {
        using var game = Grounds();
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        var room = game.Server.Player(a.Client.NetworkId)!.Room!;
        var hunt = room.Hunt!;
        game.Spawn(a, 4, 0);
        var gel = hunt.Mobs.First(m => m.Home.X == 8f);
        float health = gel.Health;
        var character = game.Server.Player(a.Client.NetworkId)!.Record!.Character(a.CharacterId)!;
        int ball = new[] { 1, 3, 6, 7, 10, 11 }.First(character.EquippedTechniques.Contains);
        Stand(game, a, gel.Position - new Vector2(3.5f, 0), 1);

        var at = game.Server.Player(a.Client.NetworkId)!.Fighter!.Position + new Vector2(0.4f, 0.35f);
        a.Own!.SceneObject.GetComponent<RPCS>()!.ServerTechnique(ball, at, Vector2.UnitX, 0, 1, 0, "[60,72]", 0);
        Assert.True(game.RunUntil(() => game.Server.ServerTechniques.Count == 1), "the server did not run the skill");
        var run = game.Server.ServerTechniques[0];
        NetworkTechnique? Copy(LiveGame.Player p) => p.Client.Transport!.FindView(run.View.Id)?.GetComponent<NetworkTechnique>();
        Assert.True(game.RunUntil(() => Copy(a) != null && Copy(b) != null), "the technique did not reach both clients");
        Assert.Equal([60, 72], Copy(b)!.colors);
        var start = Copy(b)!.Transform.Position;

        // It flies right on both clients as the server moves it, and ends on the gel, which takes the blow.
        Assert.True(game.RunUntil(() => Copy(b) is { } c && c.Transform.Position.X > start.X + 1 && Copy(a)!.Transform.Position.X > start.X + 1), "the technique did not move on the clients");
        Assert.True(game.RunUntil(() => gel.Health < health), "the technique did not touch the gel");
        Assert.True(game.RunUntil(() => Copy(a) == null && Copy(b) == null), "the ended technique stayed");
        Assert.Empty(game.Server.ServerTechniques);
    }

    [Fact]
    public void A_beam_the_server_runs_streams_its_head_to_both_clients_and_hurts_the_mob_it_reaches_again_and_again()
    {
        using var game = Grounds();
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        var hunt = game.Server.Player(a.Client.NetworkId)!.Room!.Hunt!;
        game.Spawn(a, 4, 0);
        var gel = hunt.Mobs.First(m => m.Home.X == 15f); // the crested gel: it takes more than one touch
        var character = game.Server.Player(a.Client.NetworkId)!.Record!.Character(a.CharacterId)!;
        int beam = new[] { 2, 8 }.First(character.EquippedTechniques.Contains);
        Stand(game, a, gel.Position - new Vector2(2.5f, 0), 1);
        float health = gel.Health;
        var at = game.Server.Player(a.Client.NetworkId)!.Fighter!.Position + new Vector2(0.4f, 0.35f);
        a.Own!.SceneObject.GetComponent<RPCS>()!.ServerTechnique(beam, at, Vector2.UnitX, 0, 1, 0, "[66]", 0);
        Assert.True(game.RunUntil(() => game.Server.ServerTechniques.Count == 1), "the server did not run the beam");
        var run = game.Server.ServerTechniques[0];
        Assert.Equal(ServerTechniqueKind.Trail, run.Kind);
        TrailNetworkTechnique? Copy(LiveGame.Player p) => p.Client.Transport!.FindView(run.View.Id)?.GetComponent<TrailNetworkTechnique>();
        Assert.True(game.RunUntil(() => Copy(a) != null && Copy(b) != null), "the beam did not reach both clients");

        // The head runs out from the base on both clients as the server streams it, up to the gel in its way; the base stays.
        var head = Copy(b)!.GetComponent<TrailTechniqueNetworkSync>()!.headTransform!;
        Assert.True(game.RunUntil(() => head.Position.X > at.X + 0.2f && Math.Abs(head.Position.X - run.Position.X) < 0.2f), "the head did not follow the server");
        Assert.True(run.Position.X < gel.Position.X, "the head ran through the gel");
        Assert.Equal(at.X, Copy(b)!.Transform.Position.X, 2);
        // It reaches the gel and hurts it more than once while it lasts; each touch is shown on both clients.
        Assert.True(game.RunUntil(() => Copy(a) is { Hits: >= 2 } && Copy(b) is { Hits: >= 2 }), "the beam's touches were not shown");
        Assert.True(gel.Health <= health - 2 * HitRules.Damage(true, 1, false), $"the gel took too little ({health} to {gel.Health})");
        // Letting go of a channelled beam ends it before its time.
        Assert.False(run.Ended);
        a.Own!.SceneObject.GetComponent<Kelvorn.Network.Client.NetworkView>()!.Send("Server_RequestCancelChanneling", true);
        Assert.True(game.RunUntil(() => run.Ended), "the beam was not cancelled");
        Assert.True(game.Server.Now < run.EndsAt, "the beam ran its full time");
        Assert.True(game.RunUntil(() => Copy(a) == null && Copy(b) == null), "the ended beam stayed");
    }

    [Fact]
    public void A_mob_strikes_a_fighter_beside_it_with_the_damage_the_server_decides_and_a_fighter_at_zero_falls_to_it()
    {
        using var game = Grounds();
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        var hunt = game.Server.Player(a.Client.NetworkId)!.Room!.Hunt!;
        game.Spawn(a, 5, 0);
        var fighter = game.Server.Player(a.Client.NetworkId)!.Fighter!;
        var gel = hunt.Mobs.First(m => m.Home.X == 8f);
        game.RunFor(1.2);
        fighter.Health = gel.Stats.Damage + 1; // one strike short of falling
        Stand(game, a, gel.Position - new Vector2(0.5f, 0), 1);
        Assert.True(game.RunUntil(() => !fighter.Alive, 20), "the gel never felled the fighter");
        string line = "defeated</color> by mob";
        Assert.True(game.RunUntil(() => new[] { a, b }.All(p => p.Room!.LogLines.Any(l => l.Contains("Ash") && l.Contains(line)))), "the fall by a mob was not logged");
        Assert.Equal(1, game.Server.Player(a.Client.NetworkId)!.Deaths);
    }

    [Fact]
    public void Outside_the_hunt_kind_the_server_runs_no_skill_and_spawns_no_mobs()
    {
        using var game = new LiveGame();
        var a = game.JoinedZone("Ash");
        game.Spawn(a, 0, 0);
        Assert.Null(game.Server.Player(a.Client.NetworkId)!.Room!.Hunt);
        int refused = game.Server.RefusedCasts;
        var at = game.Server.Player(a.Client.NetworkId)!.Fighter!.Position;
        a.Own!.SceneObject.GetComponent<RPCS>()!.ServerTechnique(1, at, Vector2.UnitX, 0, 1, 0, "[]", 0);
        Assert.True(game.RunUntil(() => game.Server.RefusedCasts == refused + 1), "the skill was not refused");
        game.RunFor(0.2);
        Assert.Empty(game.Server.ServerTechniques);
        Assert.Empty(Mobs(a));
    }
}
