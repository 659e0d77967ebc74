using Kelvorn.Game.Fighter;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Play;
using Kelvorn.Protocol.Records;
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

    private static int Gold(PlayedClient p)
    {
        using var http = new HttpClient { BaseAddress = new Uri(p.Game.Servers.BackendUrl) };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", p.Token);
        var user = Newtonsoft.Json.Linq.JObject.Parse(http.GetStringAsync("user/getUpdatedUserData?character_id=1").GetAwaiter().GetResult());
        return (int)user["coins"]!.First(c => (int?)c["coin_id"] == 1 || (int?)c["id"] == 1)["amount"]!;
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
        // Talked to again before any match: the objective is not met, nothing is paid.
        int gold = Gold(a);
        TalkToMorleth(a);
        a.AdvanceTo("Still testing?");
        a.EndTalk();
        Assert.Equal(gold, Gold(a));

        // A team match in the arena with a second player, played to its end by its timer.
        b.EnterZone();
        int lobby = 0;
        a.Within(() => a.Network!.OnNetworkLobbyConnectCallback += (id, _) => lobby = id);
        a.Within(() => a.Network!.CreateNetworkLobby(new CreateRoomArgs("Arena bout", "", 3, 0, 2, false, false, false, GameMode.Beginners) { teamArgs = new TeamRoomArgs(0, 0) }));
        game.Until(a, () => lobby > 0, "no match lobby");
        b.Within(() => b.Network!.ConnectRoom(lobby, "", null));
        game.Until(b, () => b.Within(() => b.Network!.networkPlayers.Count) == 2, "B did not join the match lobby");
        // The match lobby's ready inputs, as its window sends them.
        b.Within(() => b.Network!.SendLobbyInput("OnNetworkLobbyInputReady"));
        game.Run(1);
        a.Within(() => a.Network!.SendLobbyInput("OnNetworkLobbyInputReady"));
        game.Until(a, () => a.Playing, "the match did not start", 30);
        // The end: past the advertisement (its close button), back in the lobby.
        game.Until(a, () => a.LobbyOpen || a.FindButton("X") != null, "the match did not end", 60);
        if (!a.LobbyOpen) a.Click("X");
        game.Until(a, () => a.LobbyOpen, "the match did not lead back to the lobby", 30);

        a.EnterZone();
        TalkToMorleth(a);
        a.AdvanceTo("Here is your pay.");
        a.EndTalk();
        Assert.Equal(gold + 300, Gold(a));
    }
}
