/*
 * Feeds login replies to the sign-in controller and checks the state it fills. LoginReply fetches
 * a genuine reply over a separate connection, so the fixture's own state stays untouched until
 * SyncUserData is called. The tests edit that JSON to set up privileges, storages or a missing
 * member. Order matters throughout, because event handlers read the shared state while it is still
 * being filled.
 */
using Kelvorn.Engine.Hosting;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Startup;

/// <summary>The signed-in state: its order of writes from a real login reply, its events, lookups and defaults.</summary>
public sealed class SignedInStateTests
{
    /// <summary>A real login reply of a fresh named account, as the backend sends it.</summary>
    private static string LoginReply(StartupFixture f, string id)
    {
        // The name is "state" plus the id's last four characters, so "order-0001" becomes
        // "state0001", within the 12-character limit. The id needs at least four characters.
        f.RegisterAccount(id, "state" + id[^4..]);
        var queue = new MainThreadQueue();
        using var conx = new DBConx(f.BaseUrl, queue, TimeSpan.FromSeconds(20));
        string? text = null;
        conx.PostRequest(DBAuthController.LoginPath, new() { new("token_google", id) }, t => text = t, _ => text = "");
        var until = DateTime.UtcNow.AddSeconds(30);
        // Callbacks are delivered when this queue is drained, so the loop must pump it. A request
        // error sets an empty text, which ends the wait early and fails the check below, as does a
        // null after 30 seconds.
        while (text == null && DateTime.UtcNow < until) { queue.Drain(); Thread.Sleep(2); }
        Assert.False(string.IsNullOrEmpty(text));
        return text!;
    }

    [Fact]
    public void TheLoginReplyIsAppliedInItsOrderAndEachHandlerSeesItsNewValue()
    {
        using var f = new StartupFixture();
        var reply = JObject.Parse(LoginReply(f, "order-0001"));
        reply["privileges"] = JArray.Parse("""[{"privileges_id":1,"privilege":{"name":"a","priority":1}},{"privileges_id":2,"privilege":{"name":"b","priority":5}},{"privileges_id":3,"privilege":{"name":"c","priority":5}}]""");
        reply["user_storages"] = JArray.Parse("""[{"storages_id":7,"stage":1}]""");
        var auth = DBAuth.Instance!;
        Assert.Equal((-1, false, false), (auth.EquippedCharacterId, auth.OnGuild, auth.IsConnected));
        // With no battle pass data yet, a reward counts as already taken.
        Assert.True(auth.WasTakenReward(BattlePassLicense.BasicLicense, 0));
        var seen = new List<string>();
        // The handlers record what the state holds at the moment of the event. ReferenceEquals
        // proves that the new value is stored before the event is raised, and an equipped id of -1
        // or a coin count of 0 proves that the later writes have not happened yet.
        auth.OnUpdateStatistics += s => seen.Add($"statistics:{ReferenceEquals(s, auth.UserStatistics)}:{auth.EquippedCharacterId}");
        auth.OnUpdateBattlePassEvent += _ => seen.Add($"battlepass:{auth.EquippedCharacterId != -1}");
        auth.OnUpdateHoursRewardDataEvent += t => seen.Add($"hours:{ReferenceEquals(t, auth.HoursRewardData)}:{KelvornController.Instance!.Inventory.Coins.Count}");

        var user = DBAuthController.Instance!.SyncUserData(reply.ToString());

        int equipped = (int)reply["equippedCharacter"]!["character_id"]!;
        // Statistics come before the equipped character; the hourly reward before the coins.
        Assert.Equal(new[] { "statistics:True:-1", "battlepass:True", "hours:True:0" }, seen);
        Assert.Equal((equipped, true), (auth.EquippedCharacterId, auth.IsConnected));
        Assert.Same(user, auth.User);
        // Privileges are sorted by priority, highest first: 1, 5, 5 for ids 1, 2, 3 gives 2, 3, 1,
        // and GetPrivilege is the first of them.
        Assert.Equal(new[] { 2, 3, 1 }, auth.Privileges!.Select(p => p.privileges_id)); // stable for equal priorities
        Assert.Equal(2, auth.GetPrivilege!.privileges_id);
        Assert.True(auth.HasUserStorage(7));
        Assert.Equal("Bearer " + (string)reply["token"]!, f.Conx.authorizationKey);
        Assert.NotEmpty(KelvornController.Instance!.Inventory.characters);
        var missions = DBMissionController.Instance!;
        Assert.Equal(((JArray)reply["daily_missions"]!["missions"]!).Count, missions.dailyMissions!.Count);
        Assert.NotNull(missions.dailyMissionsExpireTime);
        Assert.Same(auth, DBRequestContext.Auth); // the request wrappers write into the same state

        // A later reply without storages, or with none, keeps the list.
        foreach (var storages in new JToken?[] { null, new JArray() })
        {
            // A fresh copy each time keeps one variation from leaking into the next.
            var again = (JObject)reply.DeepClone();
            if (storages == null) again.Remove("user_storages"); else again["user_storages"] = storages;
            DBAuthController.Instance.SyncUserData(again.ToString());
            Assert.True(auth.HasUserStorage(7));
        }

        // Disposing drops the subscribers, while the setters and getters go on working with their
        // defaults.
        auth.Dispose();
        seen.Clear();
        auth.SetUserStatistics(new DBUserStatistics());
        auth.SetBattlePassData(null);
        auth.SetHoursRewardsData(new DBTime());
        Assert.Empty(seen);
        Assert.Equal(0, auth.GetBattlePassLevel);
        Assert.False(auth.HasBattlePassLicense(BattlePassLicense.PremiumLicense));
    }

    /// <summary>
    /// The reply must be refused before it changes anything checked here: the exception alone is
    /// not enough, as a half-applied login would leave the player connected or holding coins.
    /// </summary>
    [Theory]
    [InlineData("token")]
    [InlineData("userData")]
    [InlineData("characters")]
    public void AReplyMissingARequiredMemberIsAFailureThatLeavesTheStateAlone(string member)
    {
        using var f = new StartupFixture();
        var reply = JObject.Parse(LoginReply(f, "missing-" + member));
        reply.Remove(member);
        Assert.Throws<LoginReplyException>(() => DBAuthController.Instance!.SyncUserData(reply.ToString()));
        Assert.False(DBAuth.Instance!.IsConnected);
        Assert.Empty(KelvornController.Instance!.Inventory.Coins);
    }
}
