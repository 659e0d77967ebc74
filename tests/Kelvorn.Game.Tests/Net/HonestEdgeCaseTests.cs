using System.Numerics;
using Kelvorn.Game.Net;
using Kelvorn.Game.Net.Lobby;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Net;

/// <summary>
/// The most an honest fighter does, played against a real game server: none of it may be refused, and the
/// other client sees all of it.
/// </summary>
public sealed class HonestEdgeCaseTests
{
    private static RPCS Hub(OnInstantiate f) => f.SceneObject.GetComponent<RPCS>()!;

    /// <summary>Walk, dash (1.8 times the walk) and flight speeds of a fighter whose factors are all 1.</summary>
    private const float Walk = 1.5f, Dash = Walk * 1.8f, FlySideways = 2f, FlyUp = 4f;

    private static void Move(LiveGame g, LiveGame.Player p, Vector2 velocity, double seconds)
    {
        var t = p.Own!.SceneObject.Transform;
        for (int i = 0; i < Math.Round(seconds / LiveGame.Frame); i++)
        {
            t.Position += velocity * LiveGame.Frame;
            g.Step();
        }
    }

    [Theory]
    [InlineData("fastest dash chain")]
    [InlineData("teleport at full range")]
    [InlineData("flight at top speed and the fall back")]
    [InlineData("a charge to full then a cast")]
    [InlineData("a combo at the highest attack speed with 150 ms of latency")]
    public void Is_never_refused(string edge)
    {
        using var g = new LiveGame();
        var a = g.Join("Ash");
        var b = g.Join("Birch");
        Assert.True(g.RunUntil(() => a.Client.NetworkId > 0 && b.Client.NetworkId > 0));
        a.Client.CreateNetworkLobby(new CreateRoomArgs("Open field", "", 3, 0, 4, false, false, false, GameMode.Beginners));
        Assert.True(g.RunUntil(() => a.Room is { Initialized: true }));
        b.Client.ConnectRoom(g.Server.Player(a.Client.NetworkId)!.Room!.Id, "", null);
        Assert.True(g.RunUntil(() => b.Room is { Initialized: true }));
        g.Spawn(a, 0, 2);
        g.Spawn(b, 0.8f, 2);
        g.RunFor(GameRoom.SpawnProtection + 0.2);
        var ash = g.Server.Player(a.Client.NetworkId)!;
        var birch = g.Server.Player(b.Client.NetworkId)!;
        var ashOnB = b.Fighter(a.Client.NetworkId)!;
        var relayed = new List<string>();
        Hub(ashOnB).Relayed += relayed.Add;
        var casts = new List<int>();
        Hub(ashOnB).TechniquePlayed += (id, _) => casts.Add(id);
        var own = a.Own!.SceneObject.Transform;

        switch (edge)
        {
            case "fastest dash chain":
                // A dash of a second, its half-second cooldown at a walk, three times over, one way then back.
                for (int i = 0; i < 3; i++)
                {
                    Move(g, a, new Vector2(i == 1 ? -Dash : Dash, 0), 1);
                    Move(g, a, new Vector2(i == 1 ? -Walk : Walk, 0), 0.5);
                }
                break;
            case "teleport at full range":
                // Three teleports of the ray's full 3 units, half a second apart: the stamina of 100 pays three.
                for (int i = 0; i < 3; i++)
                {
                    var to = own.Position + new Vector2(i == 1 ? -3 : 3, 0);
                    own.Position = to;
                    Hub(a.Own!).TeleportToPosition(to);
                    g.RunFor(0.5);
                }
                Assert.Equal(3, relayed.Count(n => n == "TeleportToPos"));
                break;
            case "flight at top speed and the fall back":
                Move(g, a, new Vector2(FlySideways, FlyUp), 2);
                // Then a free fall (gravity doubled for fighters) back to where it rose from.
                float v = 0;
                while (own.Position.Y > 2)
                {
                    v += 9.81f * 2 * LiveGame.Frame;
                    own.Position = new Vector2(own.Position.X, Math.Max(2, own.Position.Y - v * LiveGame.Frame));
                    g.Step();
                }
                break;
            case "a charge to full then a cast":
                // Four casts empty the 100 energy; ten seconds of charge (10 a second) fill it; four more casts.
                for (int i = 0; i < 4; i++) g.CastTechnique(a, 1);
                Hub(a.Own!).EnableAuraRequest(true);
                g.RunFor(10);
                Hub(a.Own!).EnableAuraRequest(false);
                for (int i = 0; i < 4; i++) g.CastTechnique(a, 1);
                g.RunFor(0.2);
                Assert.Equal(8, casts.Count);
                break;
            case "a combo at the highest attack speed with 150 ms of latency":
                // Steps of the quickest combo (0.32 s), two of them bunched by jitter; each blow reaches the
                // server 300 ms after its step (the relay out to the victim and its report back).
                double[] gaps = [0.32, 0.18, 0.46, 0.32, 0.32, 0.32];
                var events = new List<(double At, Action Run)>();
                double t = g.Clock;
                foreach (double gap in gaps)
                {
                    events.Add((t, () => Hub(a.Own!).NetworkMelee("combo")));
                    events.Add((t + 0.3, () => b.Room!.NetworkMeleeDamage(a.Client.NetworkId, false, birch.Fighter!.Position)));
                    t += gap;
                }
                foreach (var (at, run) in events.OrderBy(e => e.At))
                {
                    g.RunUntil(() => g.Clock >= at);
                    run();
                }
                g.RunFor(0.4);
                float blow = HitRules.Damage(false, ash.Fighter!.Level, false);
                Assert.Equal(birch.Fighter!.MaxHealth - gaps.Length * blow, birch.Fighter.Health, 3);
                break;
        }

        g.RunFor(0.5);
        Assert.Equal(0, ash.Claims.Total);
        Assert.Equal(0, birch.Claims.Total);
        var server = ash.Fighter!.Position;
        Assert.True(Vector2.Distance(server, own.Position) < 0.05f, $"the server has {server}, the owner {own.Position}");
        Assert.True(g.RunUntil(() => Vector2.Distance(ashOnB.SceneObject.Transform.Position, own.Position) < 0.05f), "the other client did not see it");
    }
}
