/*
 * Plays battle royales to their two endings, by the last fighter standing and by the storm
 * closing, with a live server and its clients stepped together. Each test opens a room, lets the
 * others join by its id and waits for the fighters to drop in. It notes experience before the end
 * and compares it once the room is empty and the server has no records pending. RunUntil steps the
 * game until its condition holds or its limit runs out, so the waits have to stay in this order.
 */
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Match;

/// <summary>A battle royale to its end over the real servers: the last one standing wins, everyone sees the podium, the results are written once.</summary>
public sealed class BattleRoyaleEndTests
{
    [Fact]
    public void The_last_fighter_standing_wins_the_podium_shows_everywhere_and_the_results_are_written_once()
    {
        using var game = new LiveGame(realFighters: true);
        var a = LobbyZoneSceneTests.SceneClient(game, "Ash");
        a.Client.CreateNetworkLobby(new CreateRoomArgs("Royale", "", 4, 0, 8, false, false, false, GameMode.Beginners));
        // The room exists only once the server has handled the request, and its id is needed
        // before anyone can join.
        Assert.True(game.RunUntil(() => game.Server.Player(a.Client.NetworkId)!.Room is { Royale: not null }), "Ash opens a battle royale");
        var room = game.Server.Player(a.Client.NetworkId)!.Room!;
        var b = LobbyZoneSceneTests.SceneClient(game, "Birch");
        b.Client.ConnectRoom(room.Id, "", null);
        var watcher = LobbyZoneSceneTests.SceneClient(game, "Cedar");
        watcher.Client.ConnectRoomAsSpectator(room.Id, null);
        // Waits for Birch's client to hold Ash's fighter as well, not just for both to have their
        // own, because the blows below pass between the two.
        Assert.True(game.RunUntil(() => a.Own != null && b.Own != null && b.Fighter(a.Client.NetworkId) != null, 30), "both come in on the drop");
        Assert.Equal(2, room.Royale!.Contestants.Count); // the spectator is no contestant
        // Rewards are checked as differences from these values, so what the players already had
        // does not matter.
        int aBefore = game.Experience(a), bBefore = game.Experience(b);

        // Ash strikes Birch down (Birch's client reports the blows, as a struck fighter does).
        game.RunFor(GameRoom.SpawnProtection + 0.1);
        game.CastTechnique(a, 1);
        var victim = game.Server.Player(b.Client.NetworkId)!.Fighter!;
        // The blows are spaced just over the minimum hit interval so that the server counts each
        // one. The cap of 60 makes a failure end at the assertion below instead of looping for
        // ever.
        for (int i = 0; i < 60 && victim.Alive; i++)
        {
            game.TechniqueHit(a, b);
            game.RunFor(HitRules.MinHitInterval + 0.05);
        }
        Assert.False(victim.Alive);
        Assert.Equal(a.Client.NetworkId, room.Royale.Ended?.Winner?.Player.NetworkId);
        Assert.False(room.IsListed); // a match that is over takes nobody new

        // Everyone in the room sees the podium, the winner first.
        foreach (var p in new[] { a, b, watcher })
        {
            var podium = p.Host.Scenes.FindFirstActive<KelvornScoreboard>()!;
            Assert.True(game.RunUntil(() => podium.rewards.Count == 2, 20), "the podium comes in");
            Assert.Equal(["Ash", "Birch"], podium.rewards.Select(r => r.nickname));
        }
        Assert.True(a.Host.Scenes.FindFirstActive<GameplayManager>()!.matchFinished);
        // The spectator is thanked and let go; the two who fought get their results, and all go back.
        Assert.True(game.RunUntil(() => watcher.Host.Scenes.ActiveScene.Name == "Main", 30), "the spectator goes back");
        Assert.True(game.RunUntil(() => a.Host.Scenes.ActiveScene.Name == "Main" && b.Host.Scenes.ActiveScene.Name == "Main", 40), "the players go back");
        // Results are written after the match, so experience is read only when no record is
        // pending and everyone has left the room.
        Assert.True(game.RunUntil(() => game.Server.PendingRecords == 0 && room.Members.Count == 0, 20));
        // The winner's gain is the win plus one kill, without the entry amount; Birch, who lost,
        // gains just the entry amount.
        Assert.Equal(BattleRoyaleMatch.WinExperience + BattleRoyaleMatch.KillExperience, game.Experience(a) - aBefore);
        Assert.Equal(BattleRoyaleMatch.EntryExperience, game.Experience(b) - bBefore);
        Assert.Equal(BattleRoyaleMatch.WinRankedPoints, game.RankedPoints(a));
        Assert.Single(game.LogLines, l => l.Contains("results written", StringComparison.Ordinal));
    }

    [Fact]
    public void When_the_storm_has_closed_for_good_the_match_ends_with_those_still_standing_placed()
    {
        // The steps after the first 8 seconds are cut to a tenth of a second, so the storm closes
        // within the wait below.
        var fast = new StormTimeline.Settings { timeToInitializeStorm = 8f, timeToGrowTheStorm = 0.1f, timeToStartStorm = 0.1f, firstWaitTime = 0.1f, waitTime = 0.1f };
        using var game = new LiveGame(_ => new GameServerOptions { StormSettings = fast }, realFighters: true);
        var a = LobbyZoneSceneTests.SceneClient(game, "Ash");
        a.Client.CreateNetworkLobby(new CreateRoomArgs("Royale", "", 4, 0, 8, false, false, false, GameMode.Beginners));
        Assert.True(game.RunUntil(() => game.Server.Player(a.Client.NetworkId)!.Room is { Royale: not null }));
        var room = game.Server.Player(a.Client.NetworkId)!.Room!;
        var b = LobbyZoneSceneTests.SceneClient(game, "Birch");
        b.Client.ConnectRoom(room.Id, "", null);
        Assert.True(game.RunUntil(() => a.Own != null && b.Own != null, 30), "both come in on the drop");
        // Taken before the storm ends, for the same comparison by difference.
        int aBefore = game.Experience(a), bBefore = game.Experience(b), aId = a.Client.NetworkId;
        Assert.True(game.RunUntil(() => room.Royale!.Ended != null, 30), "the storm closes");
        var result = room.Royale!.Ended!;
        Assert.True(result.StormEnded);
        Assert.Equal(2, result.ByPlace.Count(c => c.Player.Fighter is { Alive: true })); // nobody fell: both are placed by the storm's end
        var winner = result.Winner!.Player;
        Assert.True(game.RunUntil(() => a.Host.Scenes.ActiveScene.Name == "Main" && b.Host.Scenes.ActiveScene.Name == "Main", 40), "both go back");
        Assert.True(game.RunUntil(() => game.Server.PendingRecords == 0 && room.Members.Count == 0, 20));
        // With nobody struck down, either player may be placed first, so the pair is sorted by the
        // server's winner before the rewards are compared. There was no kill, so the winner gains
        // the win amount alone.
        var (w, l) = winner.NetworkId == aId ? (a, b) : (b, a);
        Assert.Equal(BattleRoyaleMatch.WinExperience, game.Experience(w) - (w == a ? aBefore : bBefore));
        Assert.Equal(BattleRoyaleMatch.EntryExperience, game.Experience(l) - (l == a ? aBefore : bBefore));
    }
}
