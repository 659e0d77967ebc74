/*
 * Plays live clients against a real backend and game server in one process, and checks what the
 * server passes on, refuses or keeps for later. Each test builds its own game, brings players in
 * through Join or JoinedZone, and then acts through a client's Room or a fighter's RPCS. Nothing
 * moves until the game is stepped, so every action is followed by RunUntil for something expected,
 * or RunFor when a set time must pass. Results are mostly read on a client other than the one that
 * acted, since that shows what went through the server.
 */
using System.Numerics;
using Kelvorn.Game.Net;
using Kelvorn.Network;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Messages;

namespace Kelvorn.Game.Tests.Net;

public class LateJoinerAndAdversaryTests
{
    private static RPCS Hub(OnInstantiate f) => f.SceneObject.GetComponent<RPCS>()!;

    [Fact]
    public void A_late_joiner_sees_the_fighters_their_looks_health_and_the_damaged_tiles()
    {
        // The using disposes the game itself; the scope that made it holds nothing else to
        // release.
        using var game = new LiteGameScope().Game;
        var a = game.JoinedZone("Ash");
        game.Spawn(a, 4, 2);
        // Moved two units from the spawn point, so the later position check fails if the newcomer
        // is given only the spawn place.
        a.Own!.SceneObject.Transform.Position = new Vector2(6, 2);
        a.Room!.OnTileDamage(new Kelvorn.Protocol.Records.TileCell(3, -2, 0));
        a.Room.OnTileDamage(new Kelvorn.Protocol.Records.TileCell(5, -2, 0));
        // With the hit above, cell 5 has taken four hits and must be listed as destroyed, while
        // cell 3 took one and must be listed as damaged with 2 life left.
        for (int i = 0; i < 3; i++) a.Room.OnTileDamage(new Kelvorn.Protocol.Records.TileCell(5, -2, 0));
        game.RunFor(0.5);

        string? damaged = null, destroyed = null;
        // Join is used instead of JoinedZone, which returns only once the room is initialized: the
        // handlers below must be attached as soon as the room exists, or the tile buffers could
        // arrive unheard.
        var c = game.Join("Cedar");
        Assert.True(game.RunUntil(() => c.Client.NetworkId > 0));
        c.Client.OnInstantiateRoom += () =>
        {
            c.Room!.TileDamageBuffer += json => damaged = json;
            c.Room.TileDestroyBuffer += json => destroyed = json;
        };
        c.Client.ConnectOnFirstRoom("spawn");
        Assert.True(game.RunUntil(() => c.Client.IsPlaying && c.Fighter(a.Client.NetworkId) is { Data: not null }));
        var seen = c.Fighter(a.Client.NetworkId)!;
        Assert.True(game.RunUntil(() => Hub(seen).SpawnComplete && Hub(seen).Health == 100f));
        // The same outfit text that SpawnRequest sent for Ash.
        Assert.Equal("{\"Item1\":1,\"Item2\":[]}", Hub(seen).Outfit.Outfit);
        Assert.True(game.RunUntil(() => Vector2.Distance(seen.SceneObject.Transform.Position, new Vector2(6, 2)) < 0.05f));
        Assert.Equal("[{\"life\":2.0,\"position\":{\"x\":3,\"y\":-2,\"z\":0}}]", damaged);
        Assert.Equal("[{\"x\":5,\"y\":-2,\"z\":0}]", destroyed);
        Assert.Contains(a.Room.LogLines, l => l.StartsWith("Cedar<color=yellow> Join on ", StringComparison.Ordinal));
    }

    [Fact]
    public void Forged_relays_hits_out_of_reach_and_messages_on_a_foreign_fighter_change_nothing()
    {
        using var game = new LiteGameScope().Game;
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        var c = game.JoinedZone("Cedar");
        game.Spawn(a, 0, 2);
        game.Spawn(b, 10, 2);
        int ida = a.Client.NetworkId, idb = b.Client.NetworkId;
        // Outlasts spawn protection, so that protection cannot be the reason the blows below do no
        // damage.
        game.RunFor(1.5);

        var relayedOnC = new List<string>();
        Hub(c.Fighter(ida)!).Relayed += relayedOnC.Add;
        var relayedOnA = new List<string>();
        Hub(a.Own!).Relayed += relayedOnA.Add;
        var damageOnC = new List<string>();
        c.Room!.TextEffect += (t, _, _) => damageOnC.Add(t);

        // B speaks through its copy of A's fighter: a relay, a death, a teleport, a transformation.
        var aOnB = Hub(b.Fighter(ida)!);
        aOnB.SyncAnimation("Attack", "{}", false, "[]", 1);
        aOnB.ClientDeath();
        aOnB.TeleportToPosition(new Vector2(50, 50));
        // A is ten units from B: a melee hit B reports from A is out of reach.
        b.Room!.NetworkMeleeDamage(ida, false, new Vector2(10, 2));
        // A cannot report a hit on B either: the report's victim is always the sender's own fighter.
        a.Room!.NetworkMeleeDamage(idb, false, new Vector2(0, 2));
        // A fixed run, because there is no event to wait for when nothing should happen.
        game.RunFor(1);

        Assert.Empty(relayedOnC);
        Assert.Empty(relayedOnA);
        Assert.Empty(damageOnC);
        Assert.False(Hub(c.Fighter(ida)!).IsDead);
        Assert.Equal(100f, Hub(c.Fighter(ida)!).Health);
        Assert.Equal(100f, Hub(c.Fighter(idb)!).Health);
        Assert.True(Vector2.Distance(c.Fighter(ida)!.SceneObject.Transform.Position, new Vector2(0, 2)) < 0.1f);
        // Counts the two melee reports, which shows they reached the server and were turned down
        // there.
        Assert.True(game.Server.RefusedHits >= 2);

        // The owner's own relay does reach the others.
        Hub(a.Own!).SyncAnimation("Attack", "{}", false, "[]", 1);
        // Proves the recorder on Cedar's side works, so the empty lists above mean something.
        Assert.True(game.RunUntil(() => relayedOnC.Contains("OnSyncAnimation")));
    }

    [Fact]
    public void Chat_markup_is_escaped_before_anyone_shows_it()
    {
        using var game = new LiteGameScope().Game;
        // Join strips the account name to letters and digits, here "bAshb0", but the login carries
        // the markup as given.
        var a = game.JoinedZone("<b>Ash</b>");
        var b = game.JoinedZone("Birch");
        b.Room!.SendChat("<color=red>hi</color><size=400>");
        Assert.True(game.RunUntil(() => a.Room!.ChatLines.Count == 1));
        var line = a.Room!.ChatLines[0];
        Assert.Equal("Birch", line.Sender);
        Assert.DoesNotContain('<', line.Message);
        // The text itself must survive, so dropping the whole message would not pass.
        Assert.Contains("hi", line.Message);
        Assert.DoesNotContain('<', game.Server.Player(a.Client.NetworkId)!.Nickname);
    }

    [Fact]
    public void One_explosion_reported_by_every_client_is_shown_once()
    {
        using var game = new LiteGameScope().Game;
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        var seen = new List<Vector2>();
        a.Room!.Explosion += seen.Add;
        a.Room.RequestExplosionAtPosition(new Vector2(3, 1));
        b.Room!.RequestExplosionAtPosition(new Vector2(3.1f, 1));
        b.Room.RequestExplosionAtPosition(new Vector2(9, 1));
        game.RunFor(0.2);
        // The first report is kept exactly: the one 0.1 away is dropped as the same explosion,
        // while the one six units away counts as another.
        Assert.Equal(new[] { new Vector2(3, 1), new Vector2(9, 1) }, seen);
    }

    [Fact]
    public void An_unknown_token_is_refused_with_the_failure_code_and_a_log_line()
    {
        using var game = new LiteGameScope().Game;
        // The given token replaces the ticket Join would otherwise request. JoinedZone would not
        // do here, as it asserts that the login is confirmed.
        var p = game.Join("Mallory", token: "not-a-token");
        Assert.True(game.RunUntil(() => p.Failed));
        Assert.Equal(0, p.Client.NetworkId);
        Assert.True(game.Logged("the backend does not know the token"));
    }

    [Fact]
    public void A_flooding_client_is_cut_off_and_the_others_play_on()
    {
        using var game = new LiteGameScope().Game;
        var a = game.JoinedZone("Ash");
        var b = game.JoinedZone("Birch");
        // No step runs between the calls, so the requests pile up into one burst.
        for (int i = 0; i < 2000; i++) b.Room!.GetPlayersScoreboard();
        Assert.True(game.RunUntil(() => !b.Client.IsConnected));
        Assert.True(game.Logged($"kicked player {b.Client.NetworkId}") || game.Logged("kicked peer"));
        a.Room!.SendChat("still here");
        Assert.True(game.RunUntil(() => a.Room.ChatLines.Any(l => l.Message == "still here")));
    }
}

/// <summary>Keeps the test bodies short: one live game per test.</summary>
internal sealed class LiteGameScope
{
    /// <summary>
    /// Created along with the scope; whoever takes it must dispose it.
    /// </summary>
    public LiveGame Game { get; } = new();
}
