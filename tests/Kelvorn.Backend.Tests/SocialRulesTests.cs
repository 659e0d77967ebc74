/*
 * Plays the social features over HTTP against one backend fixture: make accounts, send requests as
 * them, then check the status, the error code on the refused field, and the state read back
 * afterwards. Refusals are told apart by field and number, so the same number means different
 * things on different fields. Experience comes from missions played through the fixture's helpers,
 * and rules that depend on time are tested by advancing the fixture's clock instead of waiting.
 */
using System.Net;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>The wheel, the pass, the mission lists, the clans and the rankings follow the server's own rules.</summary>
public sealed class SocialRulesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a clock advanced in one test does
    /// not reach the next.
    /// </summary>
    private readonly BackendFixture _b = PlayedMissions.Backend();

    public void Dispose() => _b.Dispose();

    [Fact]
    public async Task TheWheelDrawsOnTheServerAndCapsItsSpins()
    {
        var (token, login) = await _b.NewAccount();
        var wheels = await _b.Get("userEvents/getLuckyWheels", token);
        var rewards = (JArray)wheels.Body["lucky_wheels"]![0]!["rewards"]!;

        // Balances before the spin, taken from the login reply, against which the prize is
        // measured.
        long gold = BackendFixture.Coin(login["coins"]!, 1), diamonds = BackendFixture.Coin(login["coins"]!, 2);
        var spin = await _b.Post("userEvents/startLuckyWheel", token, ("wheel_id", 1), ("spin_hash", "freeSpin"));
        Assert.Equal(HttpStatusCode.OK, spin.Status);
        int index = (int)spin.Body["reward"]!["index"]!;
        // Single throws unless exactly one listed reward has the drawn index, so the server can
        // only draw what it showed the player.
        var drawn = rewards.Single(r => (int)r["index"]! == index);
        // The drawn prize is what the reply's totals grew by.
        var data = spin.Body["updated_data"]!["data"]!;
        // For reward type 2 the growth of both coins is added up, so the check need not know which
        // one the prize pays: 50 diamonds would give 0 + 50. Otherwise the data must list
        // character 4.
        if ((int)spin.Body["updated_data"]!["reward_type"]! == 2)
            Assert.Equal((int)drawn["amount"]!, BackendFixture.Coin(data, 1) - gold + BackendFixture.Coin(data, 2) - diamonds);
        else
            Assert.Contains(data, c => (int)c["character_id"]! == 4);
        var wait = spin.Body["time_to_free_spin"]!;
        // Begun hours are rounded up: 0 days, 23 hours and 59 minutes gives 0 + 23 + 1 = 24, and
        // exactly 1 day gives 24 + 0 + 0.
        Assert.Equal(24, (int)wait["days"]! * 24 + (int)wait["hours"]! + ((int)wait["minutes"]! > 0 ? 1 : 0));

        // Three different refusals: code 2 for a free spin already used, code 1 for an unknown
        // spin kind, and code 1 on wheel_id for a wheel that does not exist.
        Assert.Equal(2, (await _b.Post("userEvents/startLuckyWheel", token, ("wheel_id", 1), ("spin_hash", "freeSpin"))).FirstFieldCode("spin_hash"));
        Assert.Equal(1, (await _b.Post("userEvents/startLuckyWheel", token, ("wheel_id", 1), ("spin_hash", "anything"))).FirstFieldCode("spin_hash"));
        Assert.Equal(1, (await _b.Post("userEvents/startLuckyWheel", token, ("wheel_id", 99), ("spin_hash", "ads"))).FirstFieldCode("wheel_id"));

        // Ad spins have a count of their own: the used free spin does not block them, and the
        // refused request for wheel 99 took none of them. The first one past the cap gets code 3.
        for (int i = 0; i < Endpoints.EventEndpoints.WheelAdSpinsPerDay; i++)
            Assert.Equal(HttpStatusCode.OK, (await _b.Post("userEvents/startLuckyWheel", token, ("wheel_id", 1), ("spin_hash", "ads"))).Status);
        var capped = await _b.Post("userEvents/startLuckyWheel", token, ("wheel_id", 1), ("spin_hash", "ads"));
        Assert.Equal(3, capped.FirstFieldCode("spin_hash"));

        // One day later both the free spin and the ad spins are open again.
        _b.Clock.Advance(TimeSpan.FromHours(24));
        Assert.Equal(HttpStatusCode.OK, (await _b.Post("userEvents/startLuckyWheel", token, ("wheel_id", 1), ("spin_hash", "freeSpin"))).Status);
        Assert.Equal(HttpStatusCode.OK, (await _b.Post("userEvents/startLuckyWheel", token, ("wheel_id", 1), ("spin_hash", "ads"))).Status);
    }

    /// <summary>
    /// Expects a fresh account, since earlier pass experience would shift the result: 110000 in
    /// all, less 100000 for the first level, leaves 10000.
    /// </summary>
    private async Task ReachPassLevelOne(string token)
    {
        // 50000 + 30000 + 30000 pass experience: level 1 of 100000 per level, 10000 into level 2.
        foreach (int mission in new[] { 1, 101, 102 })
        {
            // Checked here so that a mission that fails to play shows itself, and not as a wrong
            // level later on.
            Assert.Equal(HttpStatusCode.OK, (await _b.PlayMission(token, mission)).Status);
        }
    }

    [Fact]
    public async Task APassClaimNeedsTheLicenceAndTheLevelAndPaysOnceUnderParallelClaims()
    {
        var (token, _) = await _b.NewAccount();
        await ReachPassLevelOne(token);
        var user = await _b.Get("user/getUpdatedUserData", token, ("character_id", 1));
        var progress = user.Body["user_battle_pass_data"]!["user_progress"]!;
        Assert.Equal(1, (int)progress["level"]!);
        Assert.Equal(10000, (int)progress["experience"]!);

        // Neither tier is anyone's for nothing: the basic one is bought too.
        foreach (int license in new[] { 1, 2 })
            Assert.Equal(1, (await _b.Post(BackendPaths.BattlePassRewards, token, ("battle_pass_id", 1), ("license_id", license), ("step", 1))).FirstFieldCode("license_id"));
        Assert.Equal(HttpStatusCode.OK, (await _b.Post(BackendPaths.BattlePassPurchase, token, ("battle_pass_id", 1), ("license_id", 1), ("coin_id", 1))).Status);
        // A tier can be bought once; the second purchase is refused with code 2, and the list of
        // unlocked licences read next holds just the one.
        Assert.Equal(2, (await _b.Post(BackendPaths.BattlePassPurchase, token, ("battle_pass_id", 1), ("license_id", 1), ("coin_id", 1))).FirstFieldCode("license_id"));
        user = await _b.Get("user/getUpdatedUserData", token, ("character_id", 1));
        Assert.Equal(new[] { 1 }, user.Body["user_battle_pass_data"]!["unlocked_licenses"]!.Select(l => (int)l["battle_pass_licenses_id"]!));
        // Owning tier 1 does not open tier 2, and an owned tier still pays only up to the level
        // reached: step 2 is refused with code 2 at level 1.
        Assert.Equal(1, (await _b.Post(BackendPaths.BattlePassRewards, token, ("battle_pass_id", 1), ("license_id", 2), ("step", 1))).FirstFieldCode("license_id"));
        Assert.Equal(2, (await _b.Post(BackendPaths.BattlePassRewards, token, ("battle_pass_id", 1), ("license_id", 1), ("step", 2))).FirstFieldCode("step"));

        // The user data was read again after the licence was bought, so its price is already off
        // this balance and the difference below is the reward alone.
        long before = BackendFixture.Coin(user.Body["coins"]!, 1);
        // Six identical claims race. One may win, and the other five must see the step as already
        // claimed, code 3.
        var claims = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => _b.Post(BackendPaths.BattlePassRewards, token, ("battle_pass_id", 1), ("license_id", 1), ("step", 1))));
        Assert.Single(claims, c => c.Status == HttpStatusCode.OK);
        Assert.All(claims.Where(c => c.Status != HttpStatusCode.OK), c => Assert.Equal(3, c.FirstFieldCode("step")));
        var after = await _b.Get("user/getUpdatedUserData", token, ("character_id", 1));
        // Step 1 pays 100 gold. A second payment would show as 200 here even if the replies looked
        // right.
        Assert.Equal(before + 100, BackendFixture.Coin(after.Body["coins"]!, 1));
    }

    [Fact]
    public async Task EachMissionListHasOneStartedMissionAtATime()
    {
        var (token, _) = await _b.NewAccount();
        Assert.Equal(HttpStatusCode.OK, (await _b.Post("mission/requestMission", token, ("mission_id", 101))).Status);
        // Missions 101 and 102 are both in the daily list, so 102 has to wait while 101 is
        // started.
        Assert.Equal(4, (await _b.Post("mission/requestMission", token, ("mission_id", 102))).FirstFieldCode("mission_id"));
        // Another list is free to start its own.
        var account = await _b.Post("mission/requestMission", token, ("mission_id", 1));
        Assert.Equal(HttpStatusCode.OK, account.Status);
        // The reply to starting mission 1 carries the daily list too, so the state of mission 101
        // can be checked from it.
        var daily = account.Body["data"]!["daily_missions"]!["missions"]!;
        var started = daily.Single(m => (int)m["mission"]!["id"]! == 101);
        Assert.True((bool)started["mission_step_data"]!["initialized"]!);
        // Started, not yet won: its objective is the game servers' to report.
        Assert.False((bool)started["mission_step_data"]!["mission_complete"]!);
        Assert.Equal(JTokenType.Object, started["mission_step"]!.Type);
        // The mission was still incomplete above, so play is reported before completion is
        // claimed.
        await _b.ReportPlay(token);

        var done = await _b.Post("mission/completeMission", token, ("mission_id", 101));
        Assert.Equal(100, (int)done.Body["rewards"]!["experience"]![0]!["amount"]!);
        var finished = done.Body["daily_missions"]!["missions"]!.Single(m => (int)m["mission"]!["id"]! == 101);
        // A finished mission loses its step object and its initialized flag, which frees the list:
        // mission 102, refused earlier, now starts.
        Assert.Equal(JTokenType.Null, finished["mission_step"]!.Type);
        Assert.False((bool)finished["mission_step_data"]!["initialized"]!);
        Assert.Equal(HttpStatusCode.OK, (await _b.Post("mission/requestMission", token, ("mission_id", 102))).Status);
    }

    [Fact]
    public async Task TheUserDataReadSendsEachAccountsDailyMissionsAsTheMissionRepliesDo()
    {
        var (started, _) = await _b.NewAccount();
        var (fresh, _) = await _b.NewAccount();
        // Asks the server anew on each call, so the comparisons below see the current state and
        // not an earlier reply.
        async Task<JToken> ReadDaily(string token) => (await _b.Get("user/getUpdatedUserData", token, ("character_id", 1))).Body["daily_missions"]!["missions"]!;

        // The baseline of the account that does nothing; it must read the same until the end of
        // the test.
        var freshBefore = await ReadDaily(fresh);
        var start = await _b.Post("mission/requestMission", started, ("mission_id", 101));
        // DeepEquals compares the whole tree, so one differing field in any mission fails it. The
        // start reply keeps the list under data, while the completion reply has it at the top
        // level.
        Assert.True(JToken.DeepEquals(start.Body["data"]!["daily_missions"]!["missions"], await ReadDaily(started)));
        await _b.ReportPlay(started);
        // The other account's missions stay as they were after one account's changed.
        Assert.True(JToken.DeepEquals(freshBefore, await ReadDaily(fresh)));
        // Proves that the started account's list really changed; otherwise the equal comparisons
        // for the other account would mean little.
        Assert.False(JToken.DeepEquals(freshBefore, await ReadDaily(started)));

        var done = await _b.Post("mission/completeMission", started, ("mission_id", 101));
        Assert.True(JToken.DeepEquals(done.Body["daily_missions"]!["missions"], await ReadDaily(started)));
        Assert.True(JToken.DeepEquals(freshBefore, await ReadDaily(fresh)));
    }

    /// <summary>
    /// The first word of the second column picks the request and, for invitations, the second word
    /// picks the target. The last two rows use the same invitation, addressed to another player:
    /// accepting it as a clan member gives 2, declining it gives 1.
    /// </summary>
    public static TheoryData<string, string, int> ClanRefusals() => new()
    {
        // who, what, expected first code
        { "member", "invite outsider", 2 },
        { "outsider", "invite member", 1 },
        { "leader", "invite nobody", 4 },
        { "leader", "invite member", 5 },
        { "leader", "invite invited", 6 },
        { "member", "accept invitation", 2 },
        { "member", "decline invitation", 1 },
    };

    /// <summary>
    /// Each row gets the same setup: a leader with a clan, a member who has joined, an invited
    /// player who has not answered, and an outsider with neither clan nor invitation.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClanRefusals))]
    public async Task ClanRequestsAreRefusedWithoutTheRightToThem(string who, string what, int code)
    {
        var (leader, _) = await _b.NewAccount();
        var (member, memberLogin) = await _b.NewAccount();
        var (outsider, outsiderLogin) = await _b.NewAccount();
        var (invited, invitedLogin) = await _b.NewAccount();
        // The upper bound of Next is exclusive, so tags run from Q100 to Q998.
        string tag = "Q" + Random.Shared.Next(100, 999);
        Assert.Equal(HttpStatusCode.OK, (await _b.Post("guild/createGuild", leader, ("guild_name", "Clan " + tag), ("guild_tag", tag), ("guild_description", ""))).Status);
        // The reply is not checked, but a failed invitation would leave the list below empty and
        // taking its first entry would throw.
        await _b.Post("guild/inviteMember", leader, ("to_user_id", _b.UserId(memberLogin)));
        int memberInvite = (int)(await _b.Get("guild/listUserInvitations", member)).Body["invitations"]![0]!["id"]!;
        Assert.Equal(HttpStatusCode.OK, (await _b.Post("guild/acceptInvitation", member, ("invite_id", memberInvite))).Status);
        await _b.Post("guild/inviteMember", leader, ("to_user_id", _b.UserId(invitedLogin)), ("message", "Join us"));
        var invitation = (await _b.Get("guild/listUserInvitations", invited)).Body["invitations"]![0]!;
        Assert.Equal("Join us", (string)invitation["message"]!);
        int invitedInvite = (int)invitation["id"]!;

        string token = who switch { "leader" => leader, "member" => member, _ => outsider };
        // The name "nobody" falls through to 999999, an id that is meant to belong to no account,
        // which gives the row with code 4.
        long Id(string name) => name switch
        {
            "outsider" => _b.UserId(outsiderLogin),
            "member" => _b.UserId(memberLogin),
            "invited" => _b.UserId(invitedLogin),
            _ => 999999,
        };
        // Any first word other than invite or accept ends up declining, so a new kind of request
        // in the table needs an arm of its own here, and its field in the check below.
        var reply = what.Split(' ') switch
        {
            ["invite", var target] => await _b.Post("guild/inviteMember", token, ("to_user_id", Id(target))),
            ["accept", _] => await _b.Post("guild/acceptInvitation", token, ("invite_id", invitedInvite)),
            _ => await _b.Post("guild/declineInvitation", token, ("invite_id", invitedInvite)),
        };
        Assert.Equal(HttpStatusCode.UnprocessableEntity, reply.Status);
        // A refused invitation is reported on the player invited, a refused answer on the
        // invitation itself.
        Assert.Equal(code, reply.FirstFieldCode(what.StartsWith("invite", StringComparison.Ordinal) ? "to_user_id" : "invite_id"));
        // Nothing changed: the clan still has its two members and the invited player still has the invitation.
        var guild = await _b.Get("guild/getUserGuild", leader);
        Assert.Equal(2, guild.Body["user_guild_data"]!["guild_members"]!.Count());
        Assert.Single((await _b.Get("guild/listUserInvitations", invited)).Body["invitations"]!);
    }

    [Fact]
    public async Task TheTopClansAreTheBestScoredWithTheirMembersButNotWhomTheyInvited()
    {
        var (low, _) = await _b.NewAccount();
        var (high, _) = await _b.NewAccount();
        var (_, invitedLogin) = await _b.NewAccount();
        // The different first letters keep the two tags apart even when the random numbers are
        // equal.
        string lowTag = "L" + Random.Shared.Next(100, 999), highTag = "H" + Random.Shared.Next(100, 999);
        await _b.Post("guild/createGuild", low, ("guild_name", "Clan " + lowTag), ("guild_tag", lowTag), ("guild_description", ""));
        await _b.Post("guild/createGuild", high, ("guild_name", "Clan " + highTag), ("guild_tag", highTag), ("guild_description", "Best"));
        await _b.Post("guild/inviteMember", high, ("to_user_id", _b.UserId(invitedLogin)), ("message", "Join us"));
        // The score is written straight to the database, so the test needs no play to put one clan
        // ahead.
        await _b.Database.WriteAsync(db => db.Exec("UPDATE guilds SET global_score = 500 WHERE tag = $t", ("$t", highTag)));

        var (anyone, _) = await _b.NewAccount();
        var reply = await _b.Get("guild/getGuildHome", anyone);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var top = (JArray)reply.Body["guild_home"]!["top_guilds"]!;
        var tags = top.Select(g => (string)g["tag"]!).ToList();
        // IndexOf gives -1 for a tag that is not listed. A missing low clan therefore fails here,
        // while a missing high clan would pass this line and be caught by Single on the next.
        Assert.True(tags.IndexOf(highTag) < tags.IndexOf(lowTag), "the better clan comes first");
        var best = top.Single(g => (string)g["tag"]! == highTag);
        Assert.Equal(500, (int)best["global_score"]!);
        // The leader is the one member. The invited player must appear neither here nor in the
        // invitations list.
        Assert.Single(best["guild_members"]!);
        Assert.Empty(best["guilds_members_invitations"]!);
        Assert.True(top.Count <= Endpoints.GuildEndpoints.TopGuildCount);

        // The clan home may be read by a player without a clan, but not without a token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await _b.Get("guild/getGuildHome", null)).Status);
    }

    [Fact]
    public async Task ARankingIsABareListOfRowsBestFirst()
    {
        var (first, firstLogin) = await _b.NewAccount();
        var (second, _) = await _b.NewAccount();
        // Mission 101 is worth 100 experience and mission 1 another 200, so the first player
        // scores 300 and the second, with 101 alone, scores 100.
        foreach (int mission in new[] { 1, 101 })
            await _b.PlayMission(first, mission);
        await _b.PlayMission(second, 101);
        var reply = await _b.Get("ranking/getUserRanking", first, ("type", "Experience"), ("interval", "Daily"));
        // The body itself must be the array, with no object wrapped around it.
        var rows = Assert.IsType<JArray>(reply.Body);
        Assert.True(rows.Count >= 2);
        Assert.Equal(1, (int)rows[0]["position"]!);
        Assert.Equal((string)firstLogin["userData"]!["nickname"]!, (string)rows[0]["nickname"]!);
        Assert.Equal(300, (int)rows[0]["score"]!);
        Assert.Equal(100, (int)rows[1]["score"]!);
        _b.Clock.Advance(BackendLimits.RankingInterval);
        // A ranking type without any rows answers with an empty array, not with an error.
        Assert.Empty((JArray)(await _b.Get("ranking/getUserRanking", first, ("type", "Kill"), ("interval", "Daily"))).Body);
    }
}
