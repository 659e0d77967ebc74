/*
 * Plays chests, hourly rewards, adverts, the wheel, redeem codes, missions and rankings over HTTP
 * against a clock that the test moves by hand. The usual course is a new account, an action tried
 * too early, a step of the clock, the same action succeeding, and a repeat being refused. A
 * refusal usually shows as a number on one request field, which has meaning only together with its
 * endpoint: 2 is a chest not ready yet, but a used free spin on the wheel. The server keeps the
 * state, so the requests within a test depend on their order.
 */
using System.Net;
using Kelvorn.Backend.Endpoints;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>Chest timers, cooldowns and one-time claims are decided by the server's clock and records.</summary>
public sealed class TimedRewardTests : IDisposable
{
    // Each test moves the clock, so each gets its own server.
    private readonly BackendFixture _b = new();

    public void Dispose() => _b.Dispose();

    [Fact]
    public async Task AChestOpensOnlyOnceItsTimerHasRunOut()
    {
        var (token, _) = await _b.NewAccount();
        var bought = await _b.Post(BackendPaths.PurchaseChest, token, ("chest_id", 1), ("coin_id", 1));
        Assert.Equal(HttpStatusCode.OK, bought.Status);
        // A new account starts with 5100 of coin 1, and this chest costs 500.
        Assert.Equal(5100 - 500, BackendFixture.Coin(bought.Body["inventory_coins"]!, 1));
        var list = await _b.Get(BackendPaths.GetChests, token);
        var slot = Assert.Single((JArray)list.Body);
        string code = (string)slot["code"]!;
        Assert.Equal(1, (int)slot["progress"]!);

        // Refused with 2 because the timer has not been started: progress 1 is a chest only
        // bought, 2 one that is unlocking. The same 2 comes back below while the timer is running.
        Assert.Equal(2, (await _b.Post(BackendPaths.OpenChests, token, ("code", code))).FirstFieldCode("code"));
        var started = await _b.Post(BackendPaths.InitializeChests, token, ("code", code));
        Assert.Equal(2, (int)started.Body[0]!["progress"]!);
        Assert.Equal(30, (int)started.Body[0]!["time_left"]!);

        // One second short of the 30 minutes still refuses and the next second opens, so the chest
        // is ready at exactly 30:00, not after it.
        _b.Clock.Advance(TimeSpan.FromMinutes(29) + TimeSpan.FromSeconds(59));
        Assert.Equal(2, (await _b.Post(BackendPaths.OpenChests, token, ("code", code))).FirstFieldCode("code"));
        _b.Clock.Advance(TimeSpan.FromSeconds(1));
        var opened = await _b.Post(BackendPaths.OpenChests, token, ("code", code));
        Assert.Equal(HttpStatusCode.OK, opened.Status);
        // Only the presence of each key is checked: an empty list or a JSON null would pass, a
        // missing key would not.
        foreach (var key in new[] { "chest_id", "loot_cards", "loot_coins", "loot_pets", "inventory_cards", "inventory_coins" })
            Assert.NotNull(opened.Body[key]);
        Assert.Equal(1, (await _b.Post(BackendPaths.OpenChests, token, ("code", code))).FirstFieldCode("code"));
    }

    [Fact]
    public async Task AnAdBoostTakesHalfAnHourOffAnUnlockingChestFreeAndFewTimesADay()
    {
        var (token, _) = await _b.NewAccount();
        await _b.Post(BackendPaths.PurchaseChest, token, ("chest_id", 2), ("coin_id", 2));
        string code = (string)(await _b.Get(BackendPaths.GetChests, token)).Body[0]!["code"]!;
        Assert.Equal(3, (await _b.Post(BackendPaths.BoostChest, token, ("code", code))).FirstFieldCode("code"));
        await _b.Post(BackendPaths.InitializeChests, token, ("code", code));

        // The chest takes 180 minutes and each boost removes 30: 150 are left after the first, 120
        // after the second. The 30 minutes expected after the loop hold only with five boosts a
        // day, so changing AdBoostsPerDay means changing that number too.
        for (int i = 1; i <= ChestEndpoints.AdBoostsPerDay; i++)
        {
            var boost = await _b.Post(BackendPaths.BoostChest, token, ("code", code));
            Assert.Equal("boost", (string)boost.Body["type"]!);
            Assert.Equal(180 - 30 * i, (int)boost.Body["chests"]![0]!["time_left"]!);
        }
        // Over the day's limit the answer is 5, and the time left does not move.
        var refused = await _b.Post(BackendPaths.BoostChest, token, ("code", code));
        Assert.Equal(5, refused.FirstFieldCode("code"));
        Assert.Equal(30, (int)(await _b.Get(BackendPaths.GetChests, token)).Body[0]!["time_left"]!);

        // A chest with half an hour or less left opens on its boost.
        await _b.Post(BackendPaths.PurchaseChest, token, ("chest_id", 1), ("coin_id", 1));
        // A day renews the boost allowance and also runs out the first chest's last 30 minutes.
        // The chest just bought has no timer running yet; that starts with the InitializeChests
        // call below.
        _b.Clock.Advance(TimeSpan.FromDays(1));
        var slots = (JArray)(await _b.Get(BackendPaths.GetChests, token)).Body;
        string wooden = (string)slots.Single(x => (int)x["chest_id"]! == 1)["code"]!;
        await _b.Post(BackendPaths.InitializeChests, token, ("code", wooden));
        // This chest's whole timer is 30 minutes, just what one boost takes off, so the reply is
        // loot instead of boost.
        var loot = await _b.Post(BackendPaths.BoostChest, token, ("code", wooden));
        Assert.Equal("loot", (string)loot.Body["type"]!);
        Assert.Equal(1, (int)loot.Body["chest_id"]!);
        // Boosts cost nothing: the diamonds are the start's less the silver chest's price.
        Assert.Equal(200 - 60, BackendFixture.Coin(loot.Body["inventory_coins"]!, 2) - LootOf(loot.Body, 2));
        // The silver chest is ready by now: boosting it opens it.
        Assert.Equal("loot", (string)(await _b.Post(BackendPaths.BoostChest, token, ("code", code))).Body["type"]!);
        Assert.Empty((JArray)(await _b.Get(BackendPaths.GetChests, token)).Body);
    }

    /// <summary>
    /// Adds up the entries for one coin, and gives 0 when the loot holds none of it.
    /// </summary>
    private static int LootOf(JToken reply, int coinId)
        => reply["loot_coins"]!.Where(x => (int)x["coin_id"]! == coinId).Sum(x => (int)x["amount"]!);

    [Fact]
    public async Task TheHourlyRewardIsPaidOnceMoreForAnAdOncePerClaimAndFewTimesADay()
    {
        var (token, _) = await _b.NewAccount();
        // Each round is one plain claim and one advert claim that doubles it. The extra minute and
        // the full hour opening the next round put 61 minutes between plain claims, so each of
        // them is due.
        for (int hour = 1; hour <= EventEndpoints.HoursRewardAdClaimsPerDay; hour++)
        {
            _b.Clock.Advance(TimeSpan.FromHours(1));
            var due = await _b.Get("userEvents/rewards/getHoursReward", token);
            long gold = BackendFixture.Coin(due.Body["data"]!["coins"]!, 1);
            _b.Clock.Advance(TimeSpan.FromMinutes(1));
            var again = await _b.Get("userEvents/rewards/getHoursReward", token, ("ads", "1"));
            Assert.Equal(gold + 50, BackendFixture.Coin(again.Body["data"]!["coins"]!, 1));
            // A minute after the plain claim, 59 are left: the advert pays another 50 but does not
            // start the hour again.
            Assert.Equal(59, (int)again.Body["time_left_to_next_reward"]!["minutes"]!);
            Assert.Equal(2, (await _b.Get("userEvents/rewards/getHoursReward", token, ("ads", "1"))).FirstFieldCode("ads"));
        }
        _b.Clock.Advance(TimeSpan.FromHours(1));
        await _b.Get("userEvents/rewards/getHoursReward", token);
        // The claim just made has not been doubled yet, so this refusal comes from the daily
        // limit, which answers 3.
        var capped = await _b.Get("userEvents/rewards/getHoursReward", token, ("ads", "1"));
        Assert.Equal(3, capped.FirstFieldCode("ads"));
        // An hour gone by without a claim: nothing to double.
        _b.Clock.Advance(TimeSpan.FromHours(1));
        // The answer is 1 and not the 3 just seen, because a missing claim is reported ahead of
        // the daily limit.
        Assert.Equal(1, (await _b.Get("userEvents/rewards/getHoursReward", token, ("ads", "1"))).FirstFieldCode("ads"));
    }

    [Fact]
    public async Task ParallelDoubleClaimsPayOnce()
    {
        var (token, _) = await _b.NewAccount();
        _b.Clock.Advance(TimeSpan.FromHours(1));
        long gold = BackendFixture.Coin((await _b.Get("userEvents/rewards/getHoursReward", token)).Body["data"]!["coins"]!, 1);
        // The four requests are started together, none waiting for another, and exactly one may
        // succeed. If checking and recording a claim could interleave, several would pass the
        // check before the first was recorded.
        var doubles = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => _b.Get("userEvents/rewards/getHoursReward", token, ("ads", "1"))));
        Assert.Single(doubles, r => r.Status == HttpStatusCode.OK);
        var codes = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => _b.Post("codes/rescueCode", token, ("code_hash", "WELCOME2026"))));
        Assert.Single(codes, r => r.Status == HttpStatusCode.OK);
        // No hour has passed since the last plain claim, so this read pays nothing and only shows
        // the balance: one doubling of 50 and one code worth 1000, however many requests were
        // sent.
        var after = await _b.Get("userEvents/rewards/getHoursReward", token);
        Assert.Equal(gold + 50 + 1000, BackendFixture.Coin(after.Body["data"]!["coins"]!, 1));

        await _b.Post(BackendPaths.PurchaseChest, token, ("chest_id", 1), ("coin_id", 1));
        string code = (string)(await _b.Get(BackendPaths.GetChests, token)).Body[0]!["code"]!;
        await _b.Post(BackendPaths.InitializeChests, token, ("code", code));
        // Just long enough for chest 1, so the four requests meet a chest that is ready and
        // compete for its one opening.
        _b.Clock.Advance(TimeSpan.FromMinutes(30));
        var opens = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => _b.Post(BackendPaths.OpenChests, token, ("code", code))));
        Assert.Single(opens, r => r.Status == HttpStatusCode.OK);
    }

    [Fact]
    public async Task ChestSlotsAreLimited()
    {
        var (token, login) = await _b.NewAccount();
        // Enough coins that, at 500 a chest, the last purchase is refused for lack of a slot and
        // not of money. The chests are left unstarted, so a waiting chest takes up a slot too.
        await _b.SetCoins(_b.UserId(login), 1, 100000);
        for (int i = 0; i < BackendLimits.ChestSlots; i++)
            Assert.Equal(HttpStatusCode.OK, (await _b.Post(BackendPaths.PurchaseChest, token, ("chest_id", 1), ("coin_id", 1))).Status);
        Assert.Equal(4, (await _b.Post(BackendPaths.PurchaseChest, token, ("chest_id", 1), ("coin_id", 1))).FirstFieldCode("chest_id"));
    }

    [Fact]
    public async Task TheHourlyRewardComesOncePerHour()
    {
        var (token, _) = await _b.NewAccount();
        // For a new account the hour counts from its creation. Asking too early is no error: the
        // reply has an empty reward list and the time left.
        var early = await _b.Get("userEvents/rewards/getHoursReward", token);
        Assert.Empty((JArray)early.Body["data"]!["rewards"]!["coins_rewards"]!);
        Assert.Equal(1, (int)early.Body["time_left_to_next_reward"]!["hours"]!);
        _b.Clock.Advance(TimeSpan.FromHours(1));
        var due = await _b.Get("userEvents/rewards/getHoursReward", token);
        Assert.Equal(50, (int)due.Body["data"]!["rewards"]!["coins_rewards"]![0]!["amount"]!);
        Assert.Equal(5150, BackendFixture.Coin(due.Body["data"]!["coins"]!, 1));
        var again = await _b.Get("userEvents/rewards/getHoursReward", token);
        Assert.Empty((JArray)again.Body["data"]!["rewards"]!["coins_rewards"]!);
        Assert.Equal(5150, BackendFixture.Coin(again.Body["data"]!["coins"]!, 1));
    }

    [Fact]
    public async Task AdvertisingRewardsAndAdSpinsAreLimitedPerDay()
    {
        var (token, _) = await _b.NewAccount();
        for (int i = 0; i < BackendLimits.AdRewardsPerDay; i++)
            Assert.Equal(HttpStatusCode.OK, (await _b.Post("advertising/getReward", token, ("coin_id", 1))).Status);
        // 2 is the used-up limit. Coin 7, which is not accepted, gets 1 in the same state, so the
        // coin is checked before the limit.
        Assert.Equal(2, (await _b.Post("advertising/getReward", token, ("coin_id", 1))).FirstFieldCode("coin_id"));
        Assert.Equal(1, (await _b.Post("advertising/getReward", token, ("coin_id", 7))).FirstFieldCode("coin_id"));
        _b.Clock.Advance(TimeSpan.FromDays(1));
        var next = await _b.Post("advertising/getReward", token, ("coin_id", 1));
        Assert.Equal(JTokenType.Array, next.Body.Type);

        var free = await _b.Post("userEvents/startLuckyWheel", token, ("wheel_id", 1), ("spin_hash", "freeSpin"));
        Assert.Equal(HttpStatusCode.OK, free.Status);
        Assert.Equal(1, (int)free.Body["time_to_free_spin"]!["days"]!);
        // The free spin is gone for a day, hence 2; a spin_hash the wheel does not accept gets 1.
        Assert.Equal(2, (await _b.Post("userEvents/startLuckyWheel", token, ("wheel_id", 1), ("spin_hash", "freeSpin"))).FirstFieldCode("spin_hash"));
        Assert.Equal(1, (await _b.Post("userEvents/startLuckyWheel", token, ("wheel_id", 1), ("spin_hash", "cheat"))).FirstFieldCode("spin_hash"));
    }

    [Fact]
    public async Task RedeemCodesAreClaimedOnceAndGuessingIsRateLimited()
    {
        var (token, _) = await _b.NewAccount();
        var first = await _b.Post("codes/rescueCode", token, ("code_hash", "WELCOME2026"));
        Assert.Equal(6100, BackendFixture.Coin(first.Body["user_coins"]!, 1));
        Assert.Empty((JArray)first.Body["user_characters"]!);
        // The lower-case spelling counts as the same code, already claimed, so it gets 3 and not
        // the 1 of an unknown code.
        Assert.Equal(3, (await _b.Post("codes/rescueCode", token, ("code_hash", "welcome2026"))).FirstFieldCode("code_hash"));
        Assert.Equal(1, (await _b.Post("codes/rescueCode", token, ("code_hash", "NOPE"))).FirstFieldCode("code_hash"));
        // Only refused codes count: the fifth refusal uses up the minute, and then even a good code waits.
        for (int i = 0; i < 3; i++) await _b.Post("codes/rescueCode", token, ("code_hash", "NOPE" + i));
        // The five refusals are welcome2026, NOPE, NOPE0, NOPE1 and NOPE2. The answer 4 concerns
        // the rate alone: the same code is accepted a minute later, so this try did not use it up.
        Assert.Equal(4, (await _b.Post("codes/rescueCode", token, ("code_hash", "FRIENDS-OF-TOVAK"))).FirstFieldCode("code_hash"));
        _b.Clock.Advance(TimeSpan.FromMinutes(1));
        var later = await _b.Post("codes/rescueCode", token, ("code_hash", "FRIENDS-OF-TOVAK"));
        Assert.Contains(later.Body["user_characters"]!, c => (int)c["character_id"]! == 2);
    }

    /// <summary>A game server's report of an arena match that ran to its end, with the one player in it.</summary>
    private static async Task<HttpStatusCode> FinishedMatch(BackendFixture b, long userId, string matchId, string kind = "teams")
    {
        var body = new JObject
        {
            ["match_id"] = matchId,
            ["kind"] = kind,
            ["players"] = new JArray(new JObject { ["user_id"] = userId, ["character_id"] = 1, ["experience"] = 10 }),
        };
        using var request = new HttpRequestMessage(HttpMethod.Post, "server/recordMatch") { Content = new StringContent(body.ToString(), System.Text.Encoding.UTF8, "application/json") };
        // The key marks the sender as a game server, so b must be a backend that accepts
        // PlayedMissions.Key, as the one from PlayedMissions.Backend() does.
        request.Headers.Add(ServerEndpoints.KeyHeader, PlayedMissions.Key);
        using var response = await b.Http.SendAsync(request);
        return response.StatusCode;
    }

    [Fact]
    public async Task MissionsPayOnlyOnceTheGameServersSawTheirObjectiveAndGiveBattlePassProgressOnce()
    {
        // This test runs on a backend of its own and not on the class's field, so it must move
        // b.Clock; advancing _b.Clock would change nothing here.
        using var b = PlayedMissions.Backend();
        var (token, login) = await b.NewAccount();
        long user = b.UserId(login);
        // Gives the field code of a refused completion: 2 for a mission not taken, 6 for an
        // objective not met, 3 for one already paid.
        async Task<int> Refusal(int mission) => (await b.Post("mission/completeMission", token, ("mission_id", mission))).FirstFieldCode("mission_id");
        async Task Paid(int mission) => Assert.Equal(HttpStatusCode.OK, (await b.Post("mission/completeMission", token, ("mission_id", mission))).Status);
        // Reports one won bout the way a game server does. The callers pass different event ids,
        // so the second day's win is an event of its own.
        Task<HttpStatusCode> Won(string id) => b.ServerWrite("server/missionProgress", new JObject
        {
            ["event_id"] = id, ["user_id"] = user, ["character_id"] = 1, ["objective"] = "win", ["target"] = 0, ["amount"] = 1,
        });

        Assert.Equal(2, await Refusal(1));
        // The battle pass answers 1 for a license not bought, 2 for a step not yet reached and 3
        // for a reward already taken.
        Assert.Equal(1, (await b.Post(BackendPaths.BattlePassRewards, token, ("battle_pass_id", 1), ("license_id", 1), ("step", 1))).FirstFieldCode("license_id"));
        Assert.Equal(HttpStatusCode.OK, (await b.Post(BackendPaths.BattlePassPurchase, token, ("battle_pass_id", 1), ("license_id", 1), ("coin_id", 1))).Status);
        Assert.Equal(2, (await b.Post(BackendPaths.BattlePassRewards, token, ("battle_pass_id", 1), ("license_id", 1), ("step", 1))).FirstFieldCode("step"));
        foreach (int mission in new[] { 1, 101 })
        {
            var started = await b.Post("mission/requestMission", token, ("mission_id", mission));
            Assert.NotNull(started.Body["data"]!["general_missions"]!["account_missions"]);
        }
        // Started is not done: "finish your first match" and "win a bout" are not met on the player's word.
        Assert.Equal(6, await Refusal(1));
        Assert.Equal(6, await Refusal(101));
        // A free room's stay is no finished match; a team match that ran out is, but it won nothing.
        Assert.Equal(HttpStatusCode.OK, await FinishedMatch(b, user, "stay1", "free"));
        Assert.Equal(6, await Refusal(1));
        Assert.Equal(HttpStatusCode.OK, await FinishedMatch(b, user, "teams1"));
        await Paid(1);
        Assert.Equal(3, await Refusal(1));
        Assert.Equal(6, await Refusal(101));
        Assert.Equal(HttpStatusCode.OK, await Won("won1"));
        await Paid(101);
        // A match played before the mission was taken does not count for it.
        await b.Post("mission/requestMission", token, ("mission_id", 102));
        Assert.Equal(6, await Refusal(102));
        Assert.Equal(HttpStatusCode.OK, await FinishedMatch(b, user, "ranked1", "ranked"));
        await Paid(102);

        // The same step was refused with 2 before a mission was paid, so the progress came from
        // the completions in between.
        var claim = await b.Post(BackendPaths.BattlePassRewards, token, ("battle_pass_id", 1), ("license_id", 1), ("step", 1));
        Assert.Equal(HttpStatusCode.OK, claim.Status);
        Assert.Single(claim.Body["user_battle_pass_data"]!["taken_rewards"]!);
        Assert.Equal(3, (await b.Post(BackendPaths.BattlePassRewards, token, ("battle_pass_id", 1), ("license_id", 1), ("step", 1))).FirstFieldCode("step"));
        Assert.Equal(1, (await b.Post(BackendPaths.BattlePassRewards, token, ("battle_pass_id", 1), ("license_id", 2), ("step", 1))).FirstFieldCode("license_id"));

        // Daily missions come back the next day, and each day's must be played again.
        b.Clock.Advance(TimeSpan.FromDays(1));
        // The daily mission has to be taken again first. Yesterday's win does not carry over, so 6
        // comes back until a new one is reported.
        await b.Post("mission/requestMission", token, ("mission_id", 101));
        Assert.Equal(6, await Refusal(101));
        Assert.Equal(HttpStatusCode.OK, await Won("won2"));
        await Paid(101);
    }

    [Fact]
    public async Task RankingsAnswerTheWindowsTabsAndRefuseAFlood()
    {
        var (token, _) = await _b.NewAccount();
        // The window's own pattern, twice over with no pause: the opening ask, then every interval and kind tab.
        string[] kinds = { "Kill", "Death", "Experience" }, intervals = { "Daily", "Week", "Month", "Global" };
        // A round is one opening request plus four intervals times three kinds, 13 in all, so two
        // rounds use 26. With the clock standing still the 27th is refused, which pins the burst
        // at exactly 26.
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal(HttpStatusCode.OK, (await _b.Get("ranking/getUserRanking", token, ("type", "Kill"), ("interval", "Daily"))).Status);
            foreach (var interval in intervals)
                foreach (var kind in kinds)
                    Assert.Equal(HttpStatusCode.OK, (await _b.Get("ranking/getUserRanking", token, ("type", kind), ("interval", interval))).Status);
        }
        // Past that burst the next ask is refused until one unit has come back.
        var flood = await _b.Get("ranking/getUserRanking", token, ("type", "Experience"), ("interval", "Global"));
        Assert.Equal(HttpStatusCode.TooManyRequests, flood.Status);
        Assert.Equal(429, (int)flood.Body["data"]!["code"]!);
        // One interval gives back one request, which the character ranking then uses up. The
        // second step of the clock is needed so that the bad type meets its own code 1 and not
        // another 429.
        _b.Clock.Advance(BackendLimits.RankingInterval);
        Assert.Equal(HttpStatusCode.OK, (await _b.Get("ranking/getCharacterRanking", token, ("type", "Kill"), ("interval", "Week"), ("character_id", 1))).Status);
        _b.Clock.Advance(BackendLimits.RankingInterval);
        Assert.Equal(1, (await _b.Get("ranking/getUserRanking", token, ("type", "Kill; DROP TABLE users"), ("interval", "Global"))).FirstFieldCode("type"));
    }
}
