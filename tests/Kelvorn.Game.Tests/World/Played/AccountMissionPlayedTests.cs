using Kelvorn.Game.Fighter;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Play;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.World.Played;

/// <summary>Morleth's account mission ("finish your first match in the arena") is paid only after the player finished a match the server saw end.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class AccountMissionPlayedTests(LookWindow window)
{
    private const float MorlethX = -21f;

    private static void TalkToMorleth(PlayedClient p)
    {
        p.WalkTo(MorlethX);
        p.TalkHere("Morleth");
        p.AdvanceTo("What brings you here?");
        p.Click("Mecha Zerrik");
    }

    [Fact]
    public void MorlethsMissionIsRefusedUntilAnArenaMatchIsFinishedThenPaid()
    {
        using var game = new PlayedGame(window, gameOptions: new GameServerOptions { TeamMatchSeconds = [6] });
        var a = game.Join("Pilotine");
        var b = game.Join("Gearsby");
        a.EnterZone();

        TalkToMorleth(a);
        a.AdvanceTo("Will you help me?");
        a.Tap(FighterAction.Interact);                                 // Confirm
        a.AdvanceTo("Go and fight");
        a.EndTalk();
        // Talked to again before any match: not met, nothing paid.
        TalkToMorleth(a);
        a.AdvanceTo("Still testing?");
        a.EndTalk();

        a.Click("Leave");
        game.Until(a, () => a.LobbyOpen, "the lobby did not come back");
        a.Click("Create room");
        game.Run(2);
        throw new Xunit.Sdk.XunitException(a.Screen());
    }
}
