/*
 * Registers missions through a live client and checks the server's answers, the mission it keeps
 * for the player, and the progress count it sends back after a defeat.
 */
namespace Kelvorn.Game.Tests.Net;

public class MissionRegistrationTests
{
    [Fact]
    public void A_hunt_mission_is_granted_one_at_a_time_where_mission_givers_stand_and_a_bad_one_is_refused()
    {
        using var g = new LiveGame();
        var a = g.JoinedZone("Ash");
        g.Spawn(a);
        var answers = new List<string>();
        void Register(int id)
        {
            // Waiting for one more answer than before keeps the requests strictly in turn, so the
            // list order equals the request order.
            int before = answers.Count;
            a.Room!.RegisterMission(id, () => answers.Add(id + " yes"), () => answers.Add(id + " no"));
            Assert.True(g.RunUntil(() => answers.Count > before), $"no answer for mission {id}");
        }
        Register(0);
        Register(201);
        Register(203); // one at a time
        // The refused 0 does not block 201, but the granted 201 blocks 203 and stays the player's
        // mission.
        Assert.Equal(["0 no", "201 yes", "203 no"], answers);
        Assert.Equal(201, g.Server.Player(a.Client.NetworkId)!.Mission);
    }

    [Fact]
    public void Each_mob_the_player_defeats_on_a_mission_reaches_their_mission_panel_as_the_servers_count()
    {
        using var game = Kelvorn.Game.Tests.World.HuntRoadTests.Grounds();
        var a = game.JoinedZone("Ash");
        var hunt = game.Server.Player(a.Client.NetworkId)!.Room!.Hunt!;
        var counts = new List<int>();
        // Attached before the mission is granted, so the first count cannot be missed.
        a.Room!.MissionProgress += counts.Add;
        bool granted = false;
        game.Spawn(a, 5, 0);
        a.Room.RegisterMission(201, () => granted = true, null);
        Assert.True(game.RunUntil(() => granted));
        game.RunFor(1.2);
        Kelvorn.Game.Tests.World.HuntRoadTests.Kill(game, a, hunt.Mobs.First(m => m.Home.X == 8f));
        Assert.True(game.RunUntil(() => counts.Count > 0), "no progress reached the client");
        Assert.Equal([1], counts);
    }
}
