/*
 * Joins two clients to one zone, has Birch die once, opens the board through Ash's HUD button and
 * saves what Ash's window draws. All work with the game and its scenes happens inside window.Run,
 * which hands back only the row texts. The saved image and those rows are then checked outside it.
 */
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Net;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The match HUD with the scoreboard open, over the real servers, drawn as the first player's window shows it.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class ScoreboardScreenshotTests(LookWindow window)
{
    [Fact]
    public void The_score_button_opens_the_board_with_the_servers_lines()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-scoreboard.png");
        var rows = window.Run(() =>
        {
            using var game = new LiveGame(_ => new Kelvorn.Servers.Game.GameServerOptions { LobbyMap = 3 }, realFighters: true) { ContentRoot = LookContent.Root };
            void Art(Kelvorn.Engine.EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.EnterZone(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            var b = LobbyZoneSceneTests.EnterZone(game, "Birch", Art, LookContent.OutfitValue(2, 0, 2, 0));
            Assert.True(game.RunUntil(() => a.Fighter(b.Client.NetworkId) != null));
            // Birch falls once: the server counts the death, and the board shows it.
            b.Room!.Death(0);
            game.RunFor(0.5);
            var ui = a.Host.Scenes.FindFirstActive<GameplayUI>()!;
            ui.ScoreboardButton!.OnClick.Invoke();
            var board = ui.Scoreboard!;
            // Both rows must be in and the slide over before the capture, or the image would show
            // a half-filled or moving board. While Frame is still null the comparison is simply
            // false, so the wait goes on.
            Assert.True(game.RunUntil(() => board.Frame?.grids[0].Shown.Count() == 2 && !board.Sliding), "the board fills with both players");
            var lines = board.Frame!.grids[0].Shown.Select(s => $"{s.name_text.Text} {s.kill_text.Text}/{s.death_text.Text}").ToList();
            LobbyZoneScreenshotTests.Capture(a.Host, shot);
            return lines;
        });

        Assert.True(File.Exists(shot));
        // Sorted by text, so the order of the server's lines is not tested here. Birch's reported
        // death adds 1 to Birch and no kill to Ash.
        Assert.Equal(["Ash 0/0", "Birch 0/1"], rows.OrderBy(r => r));
    }
}
