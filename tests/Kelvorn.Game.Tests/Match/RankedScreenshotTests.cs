/*
 * Plays ranked matches between two clients with the look tests' art and captures the first
 * player's window, once during a round and once at the podium. The whole game runs inside the
 * shared window's Run call and is disposed there, so each test hands plain values back and asserts
 * on them afterwards. The picture itself is only checked to exist; what it should show is checked
 * through the UI objects.
 */
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Match;

/// <summary>A ranked round under way over the real servers, drawn as the first player's window shows it.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class RankedScreenshotTests(LookWindow window)
{
    [Fact]
    public void The_ranked_hud_shows_the_countdown_and_both_health_bars_after_a_blow()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-ranked-hud.png");
        var (own, opponent, timer) = window.Run(() =>
        {
            using var game = new LiveGame(_ => new GameServerOptions { RankedRoundSeconds = 60 }, realFighters: true) { ContentRoot = LookContent.Root };
            // Passed to SceneClient so that each client's host has the art registered in its own
            // assets.
            void Art(Kelvorn.Engine.EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.SceneClient(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            var b = LobbyZoneSceneTests.SceneClient(game, "Birch", Art, LookContent.OutfitValue(2, 0, 2, 0));
            a.Client.RequestRankedMatch(a.CharacterId, null);
            b.Client.RequestRankedMatch(b.CharacterId, null);
            // Waits for both directions, since each client learns of the other's fighter
            // separately, and for Ash's own fighter, which the camera check needs.
            Assert.True(game.RunUntil(() => a.Fighter(b.Client.NetworkId) != null && b.Fighter(a.Client.NetworkId) != null && a.Own != null, 20), "the round starts");
            // A fighter is protected for a while after it spawns, so the blow waits half a second
            // beyond that time.
            game.RunFor(GameRoom.SpawnProtection + 0.5);
            // Ash's blow lands on Birch (Birch's client reports it, as a struck fighter does).
            game.CastTechnique(a, 1);
            var victim = game.Server.Player(b.Client.NetworkId)!.Fighter!;
            game.TechniqueHit(a, b);
            game.RunFor(0.2);
            var ui = a.Host.Scenes.FindFirstActive<GameplayUI>()!;
            // The blow travels from Birch's client through the server to Ash's screen, so the bar
            // is polled rather than read after a fixed delay.
            Assert.True(game.RunUntil(() => ui.OpponentBar!.CurrentValue < 1), "the opponent's bar shows the blow");
            // A match room's traps are up.
            Assert.All(a.Host.Scenes.FindFirstActive<MapController>()!.animatedObjects, t => Assert.True(t.actived));
            Assert.Same(a.Own!.Transform, a.Host.Scenes.FindFirstActive<Kelvorn.Game.Fighter.PlayerCamera>()!.Target);
            LobbyZoneScreenshotTests.Capture(a.Host, shot);
            return (ui.OwnBar!.CurrentValue, ui.OpponentBar!.CurrentValue, ui.RoundTimer!.timerText!.Text);
        });
        Assert.True(File.Exists(shot));
        Assert.Equal(1f, own);
        // The upper bound proves that the bar moved, and the lower one that a single blow takes no
        // more than half of it. Ash was not struck, so the own bar must still be exactly full.
        Assert.InRange(opponent, 0.5f, 0.99f);
        Assert.NotEmpty(timer);
    }

    [Fact]
    public void The_podium_at_a_ranked_matchs_end_shows_both_players_the_winner_first()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-podium.png");
        var (names, cards) = window.Run(() =>
        {
            using var game = new LiveGame(_ => new GameServerOptions { RankedRoundSeconds = 60 }, realFighters: true) { ContentRoot = LookContent.Root };
            void Art(Kelvorn.Engine.EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.SceneClient(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            var b = LobbyZoneSceneTests.SceneClient(game, "Birch", Art, LookContent.OutfitValue(2, 0, 2, 0));
            a.Client.RequestRankedMatch(a.CharacterId, null);
            b.Client.RequestRankedMatch(b.CharacterId, null);
            RankedRules Rules() => game.Server.Rooms.Single(r => r.Ranked != null).Ranked!;
            // Birch loses both rounds, so Ash's wins must read 1 after round 0 and 2 after round
            // 1. Each pass first waits for the Fighting stage, so that a death is not reported
            // between rounds.
            for (int round = 0; round < 2; round++)
            {
                // Both the server's fighter and the client's own one must exist, because the
                // client is the one that reports the death.
                Assert.True(game.RunUntil(() => game.Server.Player(b.Client.NetworkId)?.Fighter is { Alive: true } && b.Own != null
                    && Rules().Current == RankedRules.Stage.Fighting, 20), $"round {round} starts");
                b.Room!.Death(0);
                Assert.True(game.RunUntil(() => Rules().Wins(a.Client.NetworkId) == round + 1, 20), $"round {round} goes to Ash");
            }
            var podium = a.Host.Scenes.FindFirstActive<KelvornScoreboard>()!;
            // Waiting until nothing moves captures the cards at rest, and the count makes sure
            // that both have been added.
            Assert.True(game.RunUntil(() => podium is { IsShown: true, Moving: false } && podium.Cards.Count == 2, 20), "the podium comes in");
            LobbyZoneScreenshotTests.Capture(a.Host, shot);
            return (podium.rewards.Select(r => r.nickname).ToList(), podium.Cards.Count);
        });
        Assert.True(File.Exists(shot));
        Assert.Equal(["Ash", "Birch"], names);
        Assert.Equal(2, cards);
    }
}
