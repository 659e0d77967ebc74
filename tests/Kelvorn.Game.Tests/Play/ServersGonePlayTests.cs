using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>With the servers gone, the lobby's buttons that need them say so instead of doing nothing.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class ServersGonePlayTests(LookWindow window)
{
    [Fact]
    public void With_the_servers_gone_Rooms_Enter_the_world_and_Versus_each_tell_the_player_why_nothing_opens()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        game.Servers.Dispose();

        foreach (var button in new[] { "Rooms", "Enter the world", "Versus" })
        {
            game.Until(a, () => a.LobbyOpen && a.FindButton(button) != null, $"the lobby did not come back before \"{button}\"", 20);
            game.Run(0.5);
            a.Click(button);
            game.Until(a, () => a.Shows("Master server is down"), $"\"{button}\" said nothing with the servers gone", 15);
            // The notice goes by itself and the lobby is given back.
            game.Until(a, () => !a.Shows("Master server is down") && a.LobbyOpen, $"the notice after \"{button}\" did not give the lobby back", 15);
        }
    }
}
