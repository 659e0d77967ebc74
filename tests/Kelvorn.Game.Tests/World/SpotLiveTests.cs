/*
 * Checks spots and pads against a live game, where the client's fighter and the server both have
 * to act. Each test enters the lobby zone, lets it settle for 1.5 seconds, then steers the fighter
 * through its controller and waits on conditions, since replies take time.
 */
using System.Numerics;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.World;

/// <summary>Spots that lead elsewhere, over the real backend and game server.</summary>
public sealed class SpotLiveTests
{
    [Fact]
    public void The_way_to_the_main_zone_hides_the_controls_and_the_server_moves_the_player_there()
    {
        using var game = new LiveGame(realFighters: true);
        var a = LobbyZoneSceneTests.EnterZone(game, "Ash");
        Assert.Equal("Lobby", a.Client.roomData!.roomName);
        var ash = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        game.RunFor(1.5);
        var map = a.Host.Scenes.FindFirstActive<GameplayConfiguration>()!;
        // The gate goes just to the fighter's right, so walking right is sure to reach it.
        float x = ash.Transform.Position.X + 1.5f;
        WorldContent.Spot(map.MapContent!, "Gate", new Vector2(x, 0), WorldArt.Arch(), InteractableManager.TeleportMain, new Vector2(1, 2));

        ash._controller!.OnMovement(1);
        Assert.True(game.RunUntil(() => ash.Transform.Position.X >= x));
        ash._controller.OnStopMovement(1);
        var button = a.Host.Scenes.FindFirstActive<GameplayUI>()!.Hud!.dynamicButtons[0];
        // Waits for the ground as well as the button, because a tap in the air does nothing.
        Assert.True(game.RunUntil(() => button.Configured && ash.Grounded));
        button.button!.OnClick.Invoke();
        Assert.False(map.gameplayWindow!.ActiveSelf);
        Assert.True(game.RunUntil(() => a.Client.roomData?.roomName == InteractableManager.MainDimension), "the player stayed in the lobby");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_jump_on_a_lobby_pad_throws_the_player_up_onto_the_ledge_above_it(int side)
    {
        using var game = new LiveGame(realFighters: true);
        var a = LobbyZoneSceneTests.EnterZone(game, "Ash");
        var ash = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        game.RunFor(1.5);
        // Single also demands exactly one pad on each side of x = 0.
        var pad = a.Host.Scenes.FindAllActive<InteractiveObject>().Single(p => MathF.Sign(p.Transform.Position.X) == side);
        float x = pad.Transform.Position.X;
        int dir = x > ash.Transform.Position.X ? 1 : -1;
        ash._controller!.OnMovement(dir);
        // Multiplying by dir lets one comparison serve both directions.
        Assert.True(game.RunUntil(() => (ash.Transform.Position.X - x) * dir >= 0));
        ash._controller.OnStopMovement(dir);
        game.RunFor(0.3);
        // Merely walking onto the pad must not throw the fighter.
        Assert.True(ash.Transform.Position.Y < 0.5f);

        ash._controller.InputJump();
        Assert.True(game.RunUntil(() => ash.Transform.Position.Y > 3 && ash.Grounded), $"Ash is at {ash.Transform.Position}");
        game.RunFor(0.5);
        // Checked again after half a second, so a brief touch of the ledge does not pass.
        Assert.True(ash.Grounded && ash.Transform.Position.Y > 3, $"Ash is at {ash.Transform.Position}");
    }
}
