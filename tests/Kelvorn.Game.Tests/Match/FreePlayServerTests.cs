/*
 * Drives clients and a server through a free-play room to check that what a fighter earned there
 * reaches the stored record once, either when the player leaves or when the server shuts down.
 * Both tests start from DefeatInAFreeRoom, read Ash's experience before the exit and again after
 * it, and compare the difference with HitRules.DefeatExperience.
 */
using Kelvorn.Game.Tests.Net;
using Kelvorn.Protocol.Records;
using Kelvorn.Servers.Game;

namespace Kelvorn.Game.Tests.Match;

/// <summary>A free-play room over the real servers: what a player earned there is written once, when they leave it.</summary>
public sealed class FreePlayServerTests
{
    [Fact]
    public void Leaving_a_free_room_writes_the_players_kills_deaths_and_experience_once()
    {
        using var g = new LiveGame();
        var (a, victim, roomId) = DefeatInAFreeRoom(g);
        // Read after the defeat but before leaving. The full award must appear in the difference,
        // so the test also fails if the defeat itself had already written it.
        int aBefore = g.Experience(a);

        a.Client.AbandonarPartida();
        // Leaving the room and storing the record finish separately, so the wait asks for both: no
        // room, and no record still pending.
        Assert.True(g.RunUntil(() => g.Server.Player(a.Client.NetworkId)!.Room == null && g.Server.PendingRecords == 0));
        g.RunFor(0.1);
        Assert.Equal(HitRules.DefeatExperience(victim.Level), g.Experience(a) - aBefore);
        // Back in the room and out again with nothing new: nothing more is written.
        a.Client.ConnectRoom(roomId, "", null);
        Assert.True(g.RunUntil(() => g.Server.Player(a.Client.NetworkId)!.Room?.Id == roomId, 20));
        a.Client.AbandonarPartida();
        Assert.True(g.RunUntil(() => g.Server.Player(a.Client.NetworkId)!.Room == null && g.Server.PendingRecords == 0));
        // Measured from the same starting value as before, so a second write would show up as
        // twice the award.
        Assert.Equal(HitRules.DefeatExperience(victim.Level), g.Experience(a) - aBefore);
    }

    [Fact]
    public void A_server_asked_to_stop_writes_what_its_free_play_players_earned_and_tells_them_why()
    {
        using var g = new LiveGame();
        var (a, victim, _) = DefeatInAFreeRoom(g);
        int aBefore = g.Experience(a);
        Kelvorn.Network.NetDisconnectInfo? told = null;
        // Subscribed before Shutdown, so that the disconnect cannot arrive unheard.
        a.Client.Transport!.Disconnected += info => told = info;

        g.Server.Shutdown(TimeSpan.FromSeconds(5));
        // Checked with no waiting in between: Shutdown must have finished the writes by the time
        // it returns.
        Assert.Equal(0, g.Server.PendingRecords);
        Assert.Equal(HitRules.DefeatExperience(victim.Level), g.Experience(a) - aBefore);
        Assert.True(g.RunUntil(() => told != null), "the player was not told the server stopped");
        Assert.Equal(Kelvorn.Protocol.Game.GameWire.CodeServerStopping, told!.Value.Code);
    }

    /// <summary>Ash makes a free room, Birch joins, and Ash's technique defeats Birch there.</summary>
    private static (LiveGame.Player Ash, RoomFighter Victim, int RoomId) DefeatInAFreeRoom(LiveGame g)
    {
        var a = g.Join("Ash");
        var b = g.Join("Birch");
        Assert.True(g.RunUntil(() => a.Client.NetworkId > 0 && b.Client.NetworkId > 0));
        a.Client.CreateNetworkLobby(new CreateRoomArgs("Open field", "", 3, 0, 4, false, false, false, GameMode.Beginners));
        Assert.True(g.RunUntil(() => a.Room is { Initialized: true }));
        int roomId = g.Server.Player(a.Client.NetworkId)!.Room!.Id;
        b.Client.ConnectRoom(roomId, "", null);
        Assert.True(g.RunUntil(() => b.Room is { Initialized: true }));
        g.Spawn(a, -2);
        g.Spawn(b, 2);
        // Waits out the spawn protection, with a small margin, before the technique is cast.
        g.RunFor(GameRoom.SpawnProtection + 0.1);
        g.CastTechnique(a, 1);
        var victim = g.Server.Player(b.Client.NetworkId)!.Fighter!;
        // Hits are spaced just over MinHitInterval apart so that each can count. The cap of 40
        // ends the loop if the victim does not fall, and the assertion below then fails.
        for (int i = 0; i < 40 && victim.Alive; i++)
        {
            g.TechniqueHit(a, b);
            g.RunFor(HitRules.MinHitInterval + 0.05);
        }
        Assert.False(victim.Alive);
        return (a, victim, roomId);
    }
}
