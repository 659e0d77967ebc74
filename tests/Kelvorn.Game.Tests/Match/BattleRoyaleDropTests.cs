using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The battle royale's way in: the server's drop message, the vehicle crossing, the spawn where it stops.</summary>
public sealed class BattleRoyaleDropTests
{
    [Fact]
    public void A_player_comes_in_on_the_vehicle_and_spawns_where_it_stops()
    {
        using var game = new LiveGame(_ => new GameServerOptions { LobbyMap = 4 }, realFighters: true);
        var a = LobbyZoneSceneTests.SceneClient(game, "Ash");
        a.Client.ConnectOnFirstRoom("spawn");
        BattleRoyaleController? royale = null;
        Assert.True(game.RunUntil(() => (royale = a.Host.Scenes.FindFirstActive<BattleRoyaleController>())?.Vehicle != null), "the vehicle comes");
        Assert.Null(a.Own); // nobody spawns before the vehicle stops
        var camera = a.Host.Scenes.FindFirstActive<Kelvorn.Game.Fighter.PlayerCamera>()!;
        Assert.Same(royale!.Vehicle!.Transform, camera.Target);
        Assert.True(game.RunUntil(() => a.Own != null, 20), "the player spawns");
        Assert.Null(royale.Vehicle); // gone once it let the player off
        var spawned = game.Server.Player(a.Client.NetworkId)!.Fighter!.Position;
        Assert.InRange(spawned.X, royale.vehicleTarget.X - 0.5f, royale.vehicleTarget.X + 0.5f);
        Assert.Equal(1, a.Host.Scenes.FindFirstActive<GameplayManager>()!.RespawnRequests);
    }
}
