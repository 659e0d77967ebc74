/*
 * Puts a player and a spectator in the same room and follows what the spectator's client shows and
 * what the server holds for it. The player must have a fighter first, since the room id is read
 * from the server and the spectator's camera needs someone to follow. A spawn request from the
 * spectator then has to come to nothing.
 */
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Match;

/// <summary>Watching a match room over the real servers.</summary>
public sealed class SpectatorTests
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
        var camera = b.Host.Scenes.FindFirstActive<Kelvorn.Game.Fighter.PlayerCamera>()!;
        Assert.True(game.RunUntil(() => camera.Target == b.Fighter(a.Client.NetworkId)!.Transform), "the camera follows the room's fighter");

        // Asks for a spawn as a player would. The half second gives the request time to be
        // handled, so the nulls below mean a refusal and not a delay.
        b.Room!.Respaw(LiveGame.SpawnRequest(b, 0, 2));
        game.RunFor(0.5);
        Assert.Null(game.Server.Player(b.Client.NetworkId)!.Fighter);
        Assert.Null(b.Own);
        a.Room!.GetPlayersScoreboard();
        string? board = null;
        a.Room.ScoreboardReceived += s => board = s;
        Assert.True(game.RunUntil(() => board != null));
        // The answer was requested by Ash, a fighter in the room, and must leave the spectator
        // out.
        Assert.DoesNotContain("Birch", board);
    }
}
