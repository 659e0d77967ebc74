using Kelvorn.Engine.Input;

namespace Kelvorn.Game.Tests.Net;

/// <summary>The connection's developer keys (debug builds): a key sends its request and the server's answer arrives.</summary>
public class DeveloperKeysTests
{
#if DEBUG
    [Fact]
    public void F12AsksTheServerForItsCountsAndTheOtherKeysAreTakenWithoutHarm()
    {
        var keys = new ScriptedInputBackend();
        using var game = new LiveGame();
        var p = game.Join("Dev", host => host.AddSystem(new InputSystem(keys)));
        Assert.True(game.RunUntil(() => p.Client.NetworkId > 0));
        keys.Tap(Key.F12);
        Assert.True(game.RunUntil(() => game.Logged("NetworkClient: 1 players in")), "the server's counts did not arrive");
        foreach (var key in new[] { Key.D1, Key.F9, Key.F10 }) keys.Tap(key);
        game.RunFor(0.5);
        Assert.True(p.Client.IsConnected);
        Assert.False(p.Failed);
    }
#endif
}
