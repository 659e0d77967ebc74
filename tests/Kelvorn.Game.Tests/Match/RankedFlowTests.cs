using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Match;

/// <summary>A ranked match played through the gameplay scene's own flow by two clients, over the real servers.</summary>
public sealed class RankedFlowTests
{
    [Fact]
    public void A_match_won_by_two_KOs_ends_both_players_back_in_the_main_scene_with_the_result_written_once()
    {
        using var game = new LiveGame(_ => new GameServerOptions { RankedRoundSeconds = 30 }, realFighters: true);
        var a = LobbyZoneSceneTests.SceneClient(game, "Ash");
        var b = LobbyZoneSceneTests.SceneClient(game, "Birch");
        a.Client.RequestRankedMatch(a.CharacterId, null);
        b.Client.RequestRankedMatch(b.CharacterId, null);

        for (int round = 0; round < 2; round++)
        {
            // The flow spawns both fighters when the server starts the round; Birch falls.
            Assert.True(game.RunUntil(() => game.Server.Player(a.Client.NetworkId)?.Fighter is { Alive: true } fa && fa.Health == fa.MaxHealth
                && game.Server.Player(b.Client.NetworkId)?.Fighter is { Alive: true }
                && game.Server.Rooms.Single(r => r.Ranked != null).Ranked!.Current == RankedRules.Stage.Fighting, 20), $"round {round} starts");
            Assert.True(game.RunUntil(() => b.Own != null));
            b.Room!.Death(0);
            Assert.True(game.RunUntil(() => game.Server.Rooms.Single(r => r.Ranked != null).Ranked!.Wins(a.Client.NetworkId) == round + 1, 20), $"round {round} goes to Ash");
        }

        Assert.True(game.RunUntil(() => a.Host.Scenes.ActiveScene.Name == "Main" && b.Host.Scenes.ActiveScene.Name == "Main" && game.Server.PendingRecords == 0, 30),
            "both are back in the main scene");
        Assert.DoesNotContain(game.Server.Rooms, r => r.Ranked != null);
        Assert.Equal([GameServer.RankedWinPoints, GameServer.RankedLossPoints], new[] { game.RankedPoints(a), game.RankedPoints(b) });
    }
}
