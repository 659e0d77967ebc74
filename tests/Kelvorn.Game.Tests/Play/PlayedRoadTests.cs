/*
 * Takes two clients one after the other from the lobby into the zone, then checks that a key held
 * on A moves A's copy on B. Both must have arrived before their network ids can be used to find
 * each other.
 */
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>Two players, two whole games, the real servers: the road from the lobby into a lobby zone, by clicks and keys.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class PlayedRoadTests(LookWindow window)
{
    [Fact]
    public void TwoPlayersEnterTheWorldByItsButtonAndEachSeesTheOtherWalkUnderItsKeys()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        var b = game.Join("Birchel");

        foreach (var p in new[] { a, b })
        {
            p.Click("Enter the world");
            p.Click("Zone 1", 20);
            game.Until(p, () => p.Playing, "did not reach the lobby zone with a fighter", 40);
        }
        int idA = a.Network!.NetworkId, idB = b.Network!.NetworkId;
        game.Until(a, () => a.FighterOf(idB) != null && b.FighterOf(idA) != null, "the two players do not see each other");
        game.Until(a, () => a.Within(() => PlayerInstance.Instance!.Grounded), "A's fighter did not land");

        float seen = b.FighterOf(idA)!.Transform.Position.X;
        a.Hold(FighterAction.Right, 1.0);
        // Compared with the position B saw before the key was held; asking for more than one unit
        // keeps a small drift from passing as a walk.
        game.Until(b, () => b.FighterOf(idA)!.Transform.Position.X > seen + 1, "B did not see A walk under A's key");
        Assert.True(File.Exists(b.Shot("played-road-b")));
    }
}
