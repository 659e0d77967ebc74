/*
 * Plays one visit to the lobby zone in a live game and checks the rune stone from approach to use.
 * The shared window runs the scene part and hands back the captured pixels and the first button's
 * transform, which are checked afterwards along with the picture file. Inside the run the order
 * matters: the listener goes on before the walk, Ash must stand in the stone's spot before the HUD
 * is read, and the picture is taken before the tap.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.World;

/// <summary>The lobby zone's spots over the real servers: a player walks up to the rune stone, its button shows, and a tap uses it.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class LobbySpotsScreenshotTests
{
    private readonly LookWindow _window;

    public LobbySpotsScreenshotTests(LookWindow window) => _window = window;

    [Fact]
    public void A_player_at_the_rune_stone_sees_its_button_among_the_pad_the_board_and_the_crate()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-lobby-spots.png");
        var (pixels, button) = _window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            void Art(EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.EnterZone(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            var scenes = a.Host.Scenes;
            Assert.NotNull(scenes.FindFirstActive<InteractiveObject>());
            Assert.Equal(2, scenes.FindAllActive<InteractableCollider>().Count);
            var stone = scenes.FindFirstActive<InteractableZone>()!;
            var used = new List<PlayerInstance>();
            // Listens from before the walk, so the final check also fails if merely walking up
            // uses the stone.
            stone.Used += used.Add;

            var ash = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
            game.RunFor(1.5);
            // Beside the stone, still inside its spot, so that both show.
            float x = stone.Transform.Position.X + 0.4f;
            // The sign lets one arrival test serve both sides: from 5 to 2, dir is -1 and (5 - 2)
            // * -1 stays negative until Ash is at or past 2.
            int dir = x > ash.Transform.Position.X ? 1 : -1;
            ash._controller!.OnMovement(dir);
            Assert.True(game.RunUntil(() => (ash.Transform.Position.X - x) * dir >= 0), "Ash did not reach the stone");
            ash._controller.OnStopMovement(dir);
            ash._controller.OnMovement(1); // turn to face the board and the crate
            ash._controller.OnStopMovement(1);
            game.RunFor(0.6);

            var hud = scenes.FindFirstActive<GameplayUI>()!.Hud!;
            var first = hud.dynamicButtons[0];
            Assert.True(first.Configured, "the stone offered no button");
            Assert.True(stone.GetComponent<BaseInteractableHandler>()!.animation[0].SceneObject.ActiveSelf, "the stone's cue is hidden");
            var (rgba, _) = LobbyZoneScreenshotTests.Capture(a.Host, shot);

            // Tapped only after the capture, so the picture shows the stone before its use.
            first.button!.OnClick.Invoke();
            Assert.Equal(new[] { ash }, used);
            return (rgba, first.Transform);
        });
        Assert.True(File.Exists(shot));
        Assert.NotEmpty(pixels);
        Assert.NotNull(button);
    }
}
