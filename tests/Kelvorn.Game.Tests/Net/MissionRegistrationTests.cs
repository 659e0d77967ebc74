namespace Kelvorn.Game.Tests.Net;

public class MissionRegistrationTests
{
    [Fact]
    public void A_hunt_mission_is_granted_one_at_a_time_where_mission_givers_stand_and_a_bad_one_is_refused()
    {
        using var g = new LiveGame();
        var a = g.JoinedZone("Ash");
        var answers = new List<string>();
        void Register(int id)
        {
            int before = answers.Count;
            a.Room!.RegisterMission(id, () => answers.Add(id + " yes"), () => answers.Add(id + " no"));
            Assert.True(g.RunUntil(() => answers.Count > before), $"no answer for mission {id}");
        }
        Register(0);
        Register(7);
        Register(8); // one at a time
        Assert.Equal(["0 no", "7 yes", "8 no"], answers);
        Assert.Equal(7, g.Server.Player(a.Client.NetworkId)!.Mission);
    }
}
