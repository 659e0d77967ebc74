/*
 * Covers a spectator's stay in a room from joining to leaving, with each client running its own
 * scenes against the real servers. The first test checks what is watched and that a spectator
 * cannot spawn. The second works the spectator HUD's buttons: changing target needs another
 * fighter, and leaving goes through a dialog. Buttons are pressed by invoking their click events,
 * so the matching host is made current first.
 */
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Match;

/// <summary>Watching a match room over the real servers.</summary>
public sealed class WatchingTests
{
    [Fact]
    public void A_spectator_watches_the_rooms_fighter_with_the_spectator_hud_and_never_gets_a_fighter()
    {
        using var game = new LiveGame(realFighters: true);
        var a = LobbyZoneSceneTests.SceneClient(game, "Ash");
        a.Client.CreateNetworkLobby(new CreateRoomArgs("Open field", "", 3, 0, 4, false, false, false, GameMode.Beginners));
        Assert.True(game.RunUntil(() => a.Own != null, 20), "Ash plays in the room");
        int roomId = game.Server.Player(a.Client.NetworkId)!.Room!.Id;

        var b = LobbyZoneSceneTests.SceneClient(game, "Birch");
        b.Client.ConnectRoomAsSpectator(roomId, null);
        Assert.True(game.RunUntil(() => b.Host.Scenes.FindFirstActive<GameplayUI>() is { IsSpectatorHud: true } && b.Fighter(a.Client.NetworkId) != null, 20), "Birch watches");
        // Looked up only after the spectator HUD is there, when the room's scene has surely loaded
        // on Birch's side.
        var camera = b.Host.Scenes.FindFirstActive<Kelvorn.Game.Fighter.PlayerCamera>()!;
        Assert.True(game.RunUntil(() => camera.Target == b.Fighter(a.Client.NetworkId)!.Transform), "the camera follows the room's fighter");

        b.Room!.Respaw(LiveGame.SpawnRequest(b, 0, 2));
        game.RunFor(0.5);
        // Checked on both sides: the server made no fighter for Birch, and Birch's client believes
        // it has none.
        Assert.Null(game.Server.Player(b.Client.NetworkId)!.Fighter);
        Assert.Null(b.Own);
        a.Room!.GetPlayersScoreboard();
        string? board = null;
        a.Room.ScoreboardReceived += s => board = s;
        Assert.True(game.RunUntil(() => board != null));
        // Being in the room is not enough to get a line on the board; Birch watches and must not
        // appear.
        Assert.DoesNotContain("Birch", board);
    }

    [Fact]
    public void The_change_button_waits_for_a_second_fighter_and_leaving_asks_first_then_goes_back()
    {
        using var game = new LiveGame(realFighters: true);
        var a = LobbyZoneSceneTests.SceneClient(game, "Ash");
        a.Client.CreateNetworkLobby(new CreateRoomArgs("Open field", "", 3, 0, 4, false, false, false, GameMode.Beginners));
        Assert.True(game.RunUntil(() => a.Own != null, 20), "Ash plays in the room");
        int roomId = game.Server.Player(a.Client.NetworkId)!.Room!.Id;
        var b = LobbyZoneSceneTests.SceneClient(game, "Birch");
        b.Client.ConnectRoomAsSpectator(roomId, null);
        var ui = b.Host.Scenes.FindFirstActive<GameplayUI>();
        // The HUD is looked up again on each try, because the scene changes while Birch joins and
        // the first reading may be null or belong to the earlier scene. When the wait ends, ui
        // holds the spectator HUD used from here on.
        Assert.True(game.RunUntil(() => (ui = b.Host.Scenes.FindFirstActive<GameplayUI>()) is { IsSpectatorHud: true } && b.Fighter(a.Client.NetworkId) != null, 20), "Birch watches");
        game.RunFor(0.2);
        Assert.False(ui!.ChangeTargetButton!.Interactable); // one fighter: nobody else to watch

        var c = LobbyZoneSceneTests.SceneClient(game, "Cedar");
        c.Client.ConnectRoom(roomId, "", null);
        // Cedar joins as a player, not a spectator. Birch's client must first have Cedar's
        // fighter, and the button must then turn on by itself in the HUD already open.
        Assert.True(game.RunUntil(() => b.Fighter(c.Client.NetworkId) != null && ui.ChangeTargetButton is { Interactable: true }, 20), "a second fighter can be watched");

        b.Host.MakeCurrent(); // the press comes in Birch's window
        ui.LeaveButton!.OnClick.Invoke();
        var dialog = b.Host.Scenes.FindFirstActive<Kelvorn.Game.UI.Flexible.FlexibleWindow>()!;
        // The press only starts opening the dialog, so the game has to run before its title and
        // buttons are read.
        Assert.True(game.RunUntil(() => dialog.IsOpenned));
        Assert.Equal("Attention", dialog.UI!.TittleText!.Text);
        Assert.Equal(GameplayScene.Name, b.Host.Scenes.ActiveScene.Name); // asking changes nothing yet
        // The game has run since the last call, which may have left another client's host current.
        b.Host.MakeCurrent();
        // The first button that is active confirms the leave; buttons the dialog does not use are
        // inactive and skipped.
        dialog.horizontalButtonData.First(x => x.SceneObject.ActiveSelf).button_component!.OnClick.Invoke();
        Assert.True(game.RunUntil(() => b.Host.Scenes.ActiveScene.Name == "Main", 20), "Birch goes back");
        // The scene change is only Birch's side of leaving. The server must let go too, and the
        // check also passes if it no longer knows the player at all.
        Assert.True(game.RunUntil(() => game.Server.Player(b.Client.NetworkId)?.Room == null, 20));
    }
}
