/*
 * Plays a three-player battle royale in the shared window and captures the podium from the
 * winner's client. The whole match runs inside window.Run, which hands the names in podium order
 * back to the test for checking.
 */
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Match;

/// <summary>A battle royale's end over the real servers, drawn as the winner's window shows it.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class BattleRoyaleScreenshotTests(LookWindow window)
{
    [Fact]
    public void The_podium_of_a_battle_royale_shows_the_last_one_standing_first()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-royale-podium.png");
        var names = window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            // Registers the art with each client's own assets, since every client has its own
            // host.
            void Art(Kelvorn.Engine.EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.SceneClient(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            a.Client.CreateNetworkLobby(new CreateRoomArgs("Royale", "", 4, 0, 8, false, false, false, GameMode.Beginners));
            Assert.True(game.RunUntil(() => game.Server.Player(a.Client.NetworkId)!.Room is { Royale: not null }));
            int roomId = game.Server.Player(a.Client.NetworkId)!.Room!.Id;
            // Birch is others[0] and Cedar others[1]. Cedar dies first and so must end up third.
            var others = new[] { "Birch", "Cedar" }.Select((n, i) => LobbyZoneSceneTests.SceneClient(game, n, Art, LookContent.OutfitValue(2, 0, 2, i))).ToList();
            foreach (var o in others) o.Client.ConnectRoom(roomId, "", null);
            Assert.True(game.RunUntil(() => a.Own != null && others.All(o => o.Own != null), 30), "all come in on the drop");
            // Cedar falls first, then Birch: Ash is the last one standing.
            others[1].Room!.Death(0);
            // Cedar is out: no respawn, and Cedar's window turns to watching the two still standing.
            Assert.True(game.RunUntil(() => others[1].Host.Scenes.FindFirstActive<GameplayUI>() is { IsSpectatorHud: true }, 20), "Cedar watches");
            // Cedar asks to respawn although already out. After half a second the server must
            // still hold the fighter as dead, and the match must go on because Ash and Birch
            // remain.
            others[1].Room!.Respaw(LiveGame.SpawnRequest(others[1], 0, 2));
            game.RunFor(0.5);
            Assert.False(game.Server.Player(others[1].Client.NetworkId)!.Fighter!.Alive);
            Assert.Null(game.Server.Player(a.Client.NetworkId)!.Room!.Royale!.Ended);
            others[0].Room!.Death(0);
            var podium = a.Host.Scenes.FindFirstActive<KelvornScoreboard>()!;
            // Waits until the podium has stopped moving and holds all three cards, so the picture
            // is not taken halfway through its entrance.
            Assert.True(game.RunUntil(() => podium is { IsShown: true, Moving: false } && podium.Cards.Count == 3, 20), "the podium comes in");
            LobbyZoneScreenshotTests.Capture(a.Host, shot);
            return podium.rewards.Select(r => r.nickname).ToList();
        });
        Assert.True(File.Exists(shot));
        Assert.Equal(["Ash", "Birch", "Cedar"], names);
    }
}
