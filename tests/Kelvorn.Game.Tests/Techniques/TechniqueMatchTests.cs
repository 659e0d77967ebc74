using System.Numerics;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Net;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Tests.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Techniques;

/// <summary>Two real clients in a lobby zone of the real game server, over loopback: casts, hits and refusals.</summary>
public class TechniqueMatchTests
{
    private static float Health(BasePlayerInstance f) => f.Stats!.Get(StatType.Health).Current;

    [Fact]
    public void A_cast_plays_on_the_other_client_hits_there_and_the_server_decides_the_damage_and_refuses_what_it_cannot_pay()
    {
        using var game = new LiveGame(realFighters: true);
        var a = LobbyZoneSceneTests.EnterZone(game, "Ash");
        var b = LobbyZoneSceneTests.EnterZone(game, "Birch");
        int ida = a.Client.NetworkId, idb = b.Client.NetworkId;
        Assert.True(game.RunUntil(() => a.Fighter(idb) != null && b.Fighter(ida) != null));
        var ash = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        var birch = b.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        var birchOnA = a.Fighter(idb)!.SceneObject.GetComponent<OpponentInstance>()!;
        var ashOnB = b.Fighter(ida)!.SceneObject.GetComponent<RPCS>()!;
        ash.Transform.Position = new Vector2(0, 0.05f);
        birch.Transform.Position = new Vector2(3, 0.05f);
        game.RunFor(2); // both land, the proxies follow, spawn protection ends
        ash.Attributes!.ConfigureTechnique([new LocalTechniqueData(1, 1, 0, [1, 2]), new LocalTechniqueData(3, 3, 0, [1, 2])]);

        var played = new List<(int Id, int Sequence)>();
        ashOnB.TechniquePlayed += (id, seq) => played.Add((id, seq));
        float before = Health(birch);

        // Ash casts the ball on slot 1: Birch's client plays it, and its own fighter reports the touch.
        ash._controller!.InputTechnique(1);
        Assert.True(game.RunUntil(() => played.Count == 1), "the cast did not reach the other client");
        Assert.Equal((1, 2), played[0]);
        Assert.True(game.RunUntil(() => Health(birch) < before && Health(birchOnA) < before), "the ball did not hit");
        float damage = HitRules.Damage(technique: true, attackerLevel: 1, onDefense: false);
        Assert.Equal(before - damage, Health(birch), 3);
        Assert.Equal(Health(birch), Health(birchOnA), 3);
        Assert.Equal(75, ash.Stats!.Get(StatType.Energy).Current, 1);
        game.RunFor(1);
        ash._controller.OutputTechnique(1);

        // Without the energy the client does not cast at all.
        ash.Stats.Set(StatType.Energy, 10);
        ash._controller.InputTechnique(1);
        game.RunFor(1.5);
        ash._controller.OutputTechnique(1);
        Assert.Single(played);

        // A client that claims casts anyway: the server pays them from what it knows and relays only those it can;
        // a technique the character has not equipped is never relayed.
        var rpcs = a.Own.SceneObject.GetComponent<RPCS>()!;
        int refused = game.Server.RefusedCasts;
        for (int i = 0; i < 6; i++) rpcs.SyncTechnique(1, 10 + i, ash.Transform.Position + new Vector2(-0.6f, 0.8f), new Vector2(-1, 0), 0, -1, 0, "[1,2]", -1, false);
        rpcs.SyncTechnique(3, 20, ash.Transform.Position, new Vector2(-1, 0), 0, -1, 0, "[1,2]", -1, false);
        rpcs.SyncTechnique(1, 5, ash.Transform.Position, new Vector2(-1, 0), 0, -1, 0, "[1,2]", -1, false); // an old sequence number
        Assert.True(game.RunUntil(() => game.Server.RefusedCasts >= refused + 4), $"refused {game.Server.RefusedCasts - refused}");
        game.RunFor(0.5);
        Assert.Equal(5, played.Count); // the first cast and four of the six claimed
        Assert.DoesNotContain(played, p => p.Id == 3);
        Assert.True(game.Logged("NotEquipped"));
        Assert.True(game.Logged("NoEnergy"));
    }
}
