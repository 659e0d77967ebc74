using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>The advertising banner a room asks for stays in the room: the lobby the player comes back to is not covered.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class PlayedBannerAdTests(LookWindow window)
{
    [Fact]
    public void TheBannerOfARoomDoesNotFollowThePlayerBackToTheLobby()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        a.CreateRoom("Banner field");
        // The room's loading asks for a banner; whether it still shows here or not, none may be left in the lobby.

        a.Click("Leave");
        game.Until(a, () => a.LobbyOpen, "leaving did not bring the lobby back", 40);
        game.Run(0.5);
        Assert.Null(a.Within(() => AdmobHandler.Instance?.bannerView));
        Assert.True(File.Exists(a.Shot("lobby-after-room-no-banner")));
    }
}
