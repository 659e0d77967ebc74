using System.Numerics;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Tests.Net;

public class MainRoadTests
{
    [Fact]
    public void Two_players_join_spawn_move_hit_defeat_respawn_and_leave()
    {
        using var game = new LiveGame();
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        int ida = a.Client.NetworkId, idb = b.Client.NetworkId;

        game.Spawn(a, 0, 2);
        game.Spawn(b, 1, 2);
        var aOnB = b.Fighter(ida)!;
        var bOnA = a.Fighter(idb)!;
        Assert.True(a.Own!.IsOwnerCopy);
        Assert.False(aOnB.IsOwnerCopy);
        Assert.Equal("Ash", aOnB.Data!.UserName);
        Assert.Equal(1, aOnB.Data.Level); // the backend's level, not the 99 the request claimed
        var rpcsAOnB = aOnB.SceneObject.GetComponent<RPCS>()!;
        Assert.True(game.RunUntil(() => rpcsAOnB.SpawnComplete && rpcsAOnB.Outfit.Outfit == "{\"Item1\":1,\"Item2\":[]}"));
        Assert.Equal(2, a.Room!.NetworkPlayerData.Count);

        // Move: the owner walks, the proxy on the other client follows.
        a.Own!.SceneObject.Transform.Position = new Vector2(2.5f, 2);
        Assert.True(game.RunUntil(() => Vector2.Distance(aOnB.SceneObject.Transform.Position, new Vector2(2.5f, 2)) < 0.05f), "the proxy did not follow");

        // Hit: B's fighter reports A's blow until it falls; every client sees the damage numbers.
        var damage = new List<string>();
        a.Room!.TextEffect += (text, _, _) => damage.Add(text);
        var rpcsBOnA = bOnA.SceneObject.GetComponent<RPCS>()!;
        game.RunFor(1.1); // spawn protection
        float before = rpcsBOnA.Health;
        b.Room!.NetworkMeleeDamage(ida, false, new Vector2(1, 2));
        Assert.True(game.RunUntil(() => damage.Count == 1 && rpcsBOnA.Health < before));
        Assert.Equal(Room.DamageText(6f), damage[0]);

        // Technique hits count only for a fighter that cast: A announces one of its equipped techniques first.
        a.Own!.SceneObject.GetComponent<RPCS>()!.SyncTechnique(1, 2, new Vector2(2.5f, 2), Vector2.UnitX, 0, 1, 0, "[]", -1, false);
        int hits = 0;
        while (!rpcsBOnA.IsDead && hits++ < 100)
        {
            b.Room.NetworkTechniqueDamage(ida, false, new Vector2(1, 2), 0);
            game.RunFor(0.2);
        }
        Assert.True(game.RunUntil(() => rpcsBOnA.IsDead && b.Own!.SceneObject.GetComponent<RPCS>()!.IsDead));
        bool respawnAllowed = false;
        b.Room.RespawnEnabled += () => respawnAllowed = true;
        Assert.True(game.RunUntil(() => respawnAllowed || game.Server.Player(idb)!.Deaths == 1));
        Assert.True(game.RunUntil(() => a.Own!.SceneObject.GetComponent<RPCS>()!.Defeats == 1));
        Assert.Contains(a.Room.LogLines, l => l == "Ash<color=#a52a2aff> Defeated </color>Birch");
        Assert.Equal((1, 1), (game.Server.Player(ida)!.Kills, game.Server.Player(idb)!.Deaths));

        // The scoreboard asked for afterwards is the bare array of player lines, the winner first.
        string? board = null;
        a.Room.ScoreboardReceived += json => board = json;
        a.Room.GetPlayersScoreboard();
        Assert.True(game.RunUntil(() => board != null));
        var lines = Newtonsoft.Json.JsonConvert.DeserializeObject<List<Kelvorn.Protocol.Records.GameplayScore>>(board!)!;
        Assert.Equal([("Ash", 1, 0), ("Birch", 0, 1)], lines.Select(l => (l.nickname, l.kill, l.death)));

        // Respawn: a new fighter with full health replaces the fallen one on both clients.
        game.Spawn(b, -3, 2);
        Assert.True(game.RunUntil(() => a.Fighter(idb) is { } f && !f.SceneObject.GetComponent<RPCS>()!.IsDead && f.SceneObject.GetComponent<RPCS>()!.Health == 100f));
        Assert.True(game.RunUntil(() => a.Room.NetworkPlayerData.Count == 2));

        // Leave: A abandons; B's client loses A's fighter and logs the departure.
        a.Client.AbandonarPartida();
        Assert.True(game.RunUntil(() => b.Fighter(ida) == null && b.Room!.LogLines.Any(l => l.StartsWith("Ash<color=yellow> Leave from ", StringComparison.Ordinal))));
        Assert.Single(b.Room!.NetworkPlayerData);
        Assert.True(game.Logged($"player {ida} 'Ash' left room"));
    }
}

public class RealFighterSpawnTests
{
    [Fact]
    public void The_server_spawns_the_full_fighters_the_owner_with_controllers_and_the_proxy_following_it()
    {
        using var game = new LiveGame(realFighters: true);
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        game.Spawn(a, 0, 2);
        int ida = a.Client.NetworkId;
        var owner = a.Own!.SceneObject.GetComponent<Kelvorn.Game.Fighter.PlayerInstance>();
        var proxy = b.Fighter(ida)!.SceneObject.GetComponent<Kelvorn.Game.Fighter.OpponentInstance>();
        Assert.NotNull(owner);
        Assert.NotNull(proxy);
        Assert.Equal(ida, owner.networkId);
        Assert.Equal(ida, proxy.networkId);
        Assert.Same(a.Own.SceneObject.GetComponent<RPCS>(), owner.NetworkPlayer);
        Assert.Equal(100f, owner.Stats!.Get(Kelvorn.Game.Fighter.StatType.Health).Max);

        // The owner drops onto the floor under its own physics; the proxy on the other client ends up beside it.
        game.RunFor(2);
        var ownerAt = owner.SceneObject.Transform.Position;
        Assert.InRange(ownerAt.Y, -0.2f, 0.5f);
        Assert.True(game.RunUntil(() => Vector2.Distance(proxy.SceneObject.Transform.Position, ownerAt) < 0.1f), "the proxy did not follow the owner down");
        Assert.True(owner.Configuration!.SpawnComplete);

        // A hit B's fighter reports reaches the health of B's own fighter and of its copy on A's client.
        game.Spawn(b, 1, 2);
        int idb = b.Client.NetworkId;
        var bOwn = b.Own!.SceneObject.GetComponent<Kelvorn.Game.Fighter.PlayerInstance>()!;
        var bOnA = a.Fighter(idb)!.SceneObject.GetComponent<Kelvorn.Game.Fighter.OpponentInstance>()!;
        game.RunFor(1.5);
        b.Room!.NetworkMeleeDamage(ida, false, bOwn.SceneObject.Transform.Position);
        float Health(Kelvorn.Game.Fighter.BasePlayerInstance f) => f.Stats!.Get(Kelvorn.Game.Fighter.StatType.Health).Current;
        Assert.True(game.RunUntil(() => Health(bOwn) < 100f && Health(bOnA) < 100f), $"health {Health(bOwn)} / {Health(bOnA)}");
        Assert.Equal(Health(bOwn), Health(bOnA));
    }
}
