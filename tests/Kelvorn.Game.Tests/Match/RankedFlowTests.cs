/*
 * Plays ranked matches from request to return with two full clients on one live game, and checks
 * the podium, the walk-over window and the stored ranked points. Both clients ask for a match,
 * then the chosen ending decides how many rounds Birch loses and whether Birch leaves. A final
 * wait steps the game until both are back in the main scene and no record is pending, watching
 * Ash's screen on the way.
 */
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Match;

/// <summary>Ranked matches played through the gameplay scene's own flow by two clients, over the real servers.</summary>
public sealed class RankedFlowTests
{
    public enum Ending { TwoKOs, OpponentLeaves, Cancelled }

    [Theory]
    [InlineData(Ending.TwoKOs, GameServer.RankedWinPoints, GameServer.RankedLossPoints)]
    [InlineData(Ending.OpponentLeaves, GameServer.RankedWinPoints, GameServer.RankedLossPoints)]
    [InlineData(Ending.Cancelled, null, null)]
    public void However_the_match_ends_both_players_are_back_in_the_main_scene_with_the_result_written_once(Ending ending, int? ashPoints, int? birchPoints)
    {
        using var game = new LiveGame(_ => new GameServerOptions { RankedRoundSeconds = 30 }, realFighters: true);
        var a = LobbyZoneSceneTests.SceneClient(game, "Ash");
        var b = LobbyZoneSceneTests.SceneClient(game, "Birch");
        a.Client.RequestRankedMatch(a.CharacterId, null);
        b.Client.RequestRankedMatch(b.CharacterId, null);
        // Looks the room up anew on each call. Single throws unless exactly one ranked room
        // exists, so call this only while the match's room stands.
        RankedRules Rules() => game.Server.Rooms.Single(r => r.Ranked != null).Ranked!;

        if (ending == Ending.Cancelled)
        {
            // Birch walks out before the first round: the match is off.
            Assert.True(game.RunUntil(() => b.Host.Scenes.FindFirstActive<GameplayManager>() is { Started: true }, 20));
            b.Host.Scenes.FindFirstActive<GameplayManager>()!.LeaveMatch();
        }
        // Two knock-outs finish the match, a single one comes before the opponent leaves, and a
        // cancelled match plays no round.
        for (int round = 0; round < (ending == Ending.TwoKOs ? 2 : ending == Ending.OpponentLeaves ? 1 : 0); round++)
        {
            // The flow spawns both fighters when the server starts the round; Birch falls.
            Assert.True(game.RunUntil(() => game.Server.Player(a.Client.NetworkId)?.Fighter is { Alive: true } fa && fa.Health == fa.MaxHealth
                && game.Server.Player(b.Client.NetworkId)?.Fighter is { Alive: true } && Rules().Current == RankedRules.Stage.Fighting, 20), $"round {round} starts");
            // The server can have Birch's fighter before Birch's own client does, so the client is
            // waited for before it reports the death.
            Assert.True(game.RunUntil(() => b.Own != null));
            b.Room!.Death(0);
            Assert.True(game.RunUntil(() => Rules().Wins(a.Client.NetworkId) == round + 1, 20), $"round {round} goes to Ash");
        }
        if (ending == Ending.OpponentLeaves) b.Host.Scenes.FindFirstActive<GameplayManager>()!.LeaveMatch();

        // On the way back the winner sees the podium: both players, the winner first.
        List<string>? podium = null;
        bool walkOverClosed = false;
        Assert.True(game.RunUntil(() =>
        {
            // A match called off shows Ash the walk-over window, whose close leads back.
            if (!walkOverClosed && a.Host.Scenes.FindFirstActive<Kelvorn.Game.UI.Flexible.FlexibleWindow>() is { IsOpenned: true, OnAnimation: false } dialog
                && dialog.UI?.TittleText?.Text == "W.O")
            {
                // Two hosts live in this process, so Ash's is made current before its button
                // handler runs.
                a.Host.MakeCurrent();
                dialog.UI.CloseButton!.OnClick.Invoke();
                walkOverClosed = true;
            }
            // The names are read once the cards have stopped moving, and the first reading is kept
            // because the podium is gone by the time the wait ends.
            if (a.Host.Scenes.FindFirstActive<KelvornScoreboard>() is { IsShown: true, Moving: false } board && board.Cards.Count > 0)
                podium ??= board.rewards.Select(r => r.nickname).ToList();
            // Waiting for pending records to reach 0 keeps the points below from being read before
            // the backend has them.
            return a.Host.Scenes.ActiveScene.Name == "Main" && b.Host.Scenes.ActiveScene.Name == "Main" && game.Server.PendingRecords == 0;
        }, 30), "both are back in the main scene");
        Assert.Equal(ending == Ending.Cancelled ? null : ["Ash", "Birch"], podium);
        Assert.Equal(ending == Ending.Cancelled, walkOverClosed);
        Assert.DoesNotContain(game.Server.Rooms, r => r.Ranked != null);
        // Null means that no ranked points are stored, which is what a cancelled match must leave
        // for both players.
        Assert.Equal([ashPoints, birchPoints], new[] { game.RankedPoints(a), game.RankedPoints(b) });
    }
}
