/*
 * Plays both sides of a reward: the game server, whose events go through Write with the key, and
 * the player, who starts missions and hands them in with a token. A test usually takes the gold
 * before the step it checks, then compares the balance or the mission as the player's own calls
 * show them. Each test makes its own backend, so short event ids such as e1 are free at its start.
 * When a mission is handed in, code 6 on mission_id means the objective is not met yet and code 3
 * that it was paid already.
 */
using System.Net;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>
/// What game servers write of play: mission counts, drops caught and hunt missions finished. Only with the server
/// key, each event once, and a counted mission's reward only once the servers' count reaches its goal.
/// </summary>
public sealed class ServerRewardTests
{
    private const string Key = "the-server-key-of-these-tests";

    private static BackendFixture Backend() => BackendFixture.With(clock => new BackendOptions { DevelopmentMode = true, Clock = clock, ServerKey = Key });

    /// <summary>
    /// Sends the right key unless told otherwise. A null key leaves the header out, and a bearer
    /// adds a player's token, so the same helper can also pose as a player calling a server path.
    /// </summary>
    private static async Task<BackendFixture.Reply> Write(BackendFixture b, string path, JObject body, string? key = Key, string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(body.ToString(), System.Text.Encoding.UTF8, "application/json"),
        };
        if (key != null) request.Headers.Add("X-Server-Key", key);
        if (bearer != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
        using var response = await b.Http.SendAsync(request);
        // A reply without a body becomes an empty object, as parsing empty text would throw before
        // the test could look at the status.
        string text = await response.Content.ReadAsStringAsync();
        return new BackendFixture.Reply(response.StatusCode, text.Length == 0 ? new JObject() : JToken.Parse(text));
    }

    /// <summary>
    /// Makes the body of one reported event, for character 1. The event id is the caller's to
    /// choose and must be new, unless the test wants the conflict.
    /// </summary>
    private static JObject Progress(string eventId, long user, string objective, int target = 0, int amount = 1) => new()
    {
        ["event_id"] = eventId, ["user_id"] = user, ["character_id"] = 1, ["objective"] = objective, ["target"] = target, ["amount"] = amount,
    };

    /// <summary>
    /// Reads the balance of coin 1 through the player's own call, so a reward counts only when the
    /// player would see it.
    /// </summary>
    private static async Task<long> Gold(BackendFixture b, string token) => BackendFixture.Coin((await b.Get("user/getUpdatedUserData", token, ("character_id", 1))).Body["coins"]!, 1);

    /// <summary>
    /// Finds the mission in character 1's list and throws when it is not there, so a mission
    /// dropped from the list fails the test at once.
    /// </summary>
    private static async Task<JObject> CharacterMission(BackendFixture b, string token, int id) =>
        (JObject)(await b.Get("mission/listCharacterMissions", token, ("character_id", 1))).Body["character_missions"]!.First(m => (int)m["mission"]!["id"]! == id);

    [Fact]
    public async Task ACountedMissionIsClaimableOnceWhenTheServersCountReachesItsGoal()
    {
        using var b = Backend();
        var (token, login) = await b.NewAccount();
        long user = b.UserId(login);
        Assert.Equal(HttpStatusCode.OK, (await b.Post("mission/requestStartCharacterMission", token, ("mission_id", 60), ("character_id", 1))).Status);
        // Not before the count: the player's own word moves nothing.
        Assert.Equal(6, (await b.Post("mission/completeCharacterMission", token, ("mission_id", 60), ("character_id", 1))).FirstFieldCode("mission_id"));

        // Kills before the start or of another objective do not count; a repeated event counts once.
        Assert.Equal(HttpStatusCode.OK, (await Write(b, "server/missionProgress", Progress("e1", user, "mob_kill", target: 2))).Status);
        // Accepted but without effect on mission 60, whose objective is mob_kill. The score
        // checked below stays at the 1 that e1 gave.
        Assert.Equal(HttpStatusCode.OK, (await Write(b, "server/missionProgress", Progress("e2", user, "drop"))).Status);
        // The body differs from the first e1, with target 0 in place of 2, and is a conflict all
        // the same: the event id alone marks the repeat.
        Assert.Equal(HttpStatusCode.Conflict, (await Write(b, "server/missionProgress", Progress("e1", user, "mob_kill"))).Status);
        var shown = await CharacterMission(b, token, 60);
        Assert.Equal(1, (int)shown["mission_step_data"]!["mission_progress"]!["progress"]![0]!["score"]!);
        Assert.False((bool)shown["mission_step_data"]!["mission_complete"]!);

        // 1 counted before and 9 reported now make 10, which is held at the goal of 5.
        var moved = await Write(b, "server/missionProgress", Progress("e3", user, "mob_kill", amount: 9));
        Assert.Equal(5, (int)moved.Body["missions"]!.Single(m => (int)m["mission_id"]! == 60)["progress"]!); // never past the goal
        shown = await CharacterMission(b, token, 60);
        Assert.Equal(5, (int)shown["mission_step_data"]!["mission_progress"]!["progress"]![0]!["score"]!);
        Assert.True((bool)shown["mission_step_data"]!["mission_complete"]!);

        // Taken after the counting and right before the hand-in, so the difference of 200 is the
        // reward and nothing else.
        long gold = await Gold(b, token);
        Assert.Equal(HttpStatusCode.OK, (await b.Post("mission/completeCharacterMission", token, ("mission_id", 60), ("character_id", 1))).Status);
        Assert.Equal(gold + 200, await Gold(b, token));
        Assert.Equal(3, (await b.Post("mission/completeCharacterMission", token, ("mission_id", 60), ("character_id", 1))).FirstFieldCode("mission_id"));
        // The refused second hand-in must leave the balance alone too. The error code by itself
        // would not show that.
        Assert.Equal(gold + 200, await Gold(b, token));
        // A finished mission counts no more.
        Assert.DoesNotContain((await Write(b, "server/missionProgress", Progress("e4", user, "mob_kill"))).Body["missions"]!, m => (int)m["mission_id"]! == 60);
    }

    /// <summary>The NPC-told missions: none is handed in on the player's word before the backend sees its objective met.</summary>
    [Theory]
    [InlineData(23)]
    [InlineData(56)]
    [InlineData(57)]
    [InlineData(58)]
    [InlineData(59)]
    public async Task AStoryMissionIsRefusedBeforeItsObjective(int mission)
    {
        using var b = Backend();
        var (token, _) = await b.NewAccount();
        // Taken before the mission is started, so the comparison at the end covers the start, the
        // unlocks and both refused hand-ins.
        long gold = await Gold(b, token);
        Assert.Equal(HttpStatusCode.OK, (await b.Post("mission/requestStartCharacterMission", token, ("mission_id", mission), ("character_id", 1))).Status);
        Assert.Equal(6, (await b.Post("mission/completeCharacterMission", token, ("mission_id", mission), ("character_id", 1))).FirstFieldCode("mission_id"));
        // The free stages of the errand do not stand in for the bought ones.
        await b.Post("character/requestUnlockCharacterStorage", token, ("character_id", 1), ("storage_key", "km1"), ("stage", 1));
        // Stage 5 is asked for with stages 2 to 4 not bought. Whether the unlock is granted is not
        // checked, only that the mission stays refused after it.
        await b.Post("character/requestUnlockCharacterStorage", token, ("character_id", 1), ("storage_key", "km1"), ("stage", 5));
        await b.Post("character/requestUnlockCharacterStorage", token, ("character_id", 1), ("storage_key", "mtw"), ("stage", 2));
        // The same code 6 as before the unlocks, so they moved none of these missions.
        Assert.Equal(6, (await b.Post("mission/completeCharacterMission", token, ("mission_id", mission), ("character_id", 1))).FirstFieldCode("mission_id"));
        Assert.Equal(gold, await Gold(b, token));
    }

    private static async Task<int[]> Storages(BackendFixture b, string token)
    {
        var data = await b.Get("user/getUpdatedUserData", token, ("character_id", 1));
        // Searches the whole reply for the first storages list, so the helper does not depend on
        // how deep the character lies in it. It throws when there is none.
        var character = data.Body.SelectTokens("$..storages").First();
        return character.Select(s => (int)s["storages_id"]!).ToArray();
    }

    [Fact]
    public async Task TheCandyMissionPaysOnceEveryCandyIsBoughtAndMarksTheCharacterRespected()
    {
        using var b = Backend();
        var (token, _) = await b.NewAccount();
        await b.Post("mission/requestStartCharacterMission", token, ("mission_id", 56), ("character_id", 1));
        // Stage 1 is free and comes first. The three stages bought in the loop follow it in order.
        await b.Post("character/requestUnlockCharacterStorage", token, ("character_id", 1), ("storage_key", "km1"), ("stage", 1));
        for (int stage = 2; stage <= 4; stage++)
        {
            var bought = await b.Post("npcs/purchaseCharacterStorage", token, ("npc_id", 1), ("storage_id", 12), ("storage_stage", stage), ("coin_id", 1), ("character_id", 1));
            Assert.True(bought.Status == HttpStatusCode.OK, bought.Body.ToString());
            // After stages 2 and 3 the mission must still be refused. Stage 4 is left to the check
            // after the loop, which shows that even the full set is not enough by itself.
            if (stage < 4) Assert.Equal(6, (await b.Post("mission/completeCharacterMission", token, ("mission_id", 56), ("character_id", 1))).FirstFieldCode("mission_id"));
        }
        Assert.Equal(6, (await b.Post("mission/completeCharacterMission", token, ("mission_id", 56), ("character_id", 1))).FirstFieldCode("mission_id"));
        // The free stage 5 is the last thing missing. It is the same unlock that does nothing for
        // the mission in the test above, where stages 2 to 4 were not bought.
        await b.Post("character/requestUnlockCharacterStorage", token, ("character_id", 1), ("storage_key", "km1"), ("stage", 5));
        // Storage 13 must be absent here, or finding it after the hand-in would not prove that the
        // hand-in gave it.
        Assert.DoesNotContain(13, await Storages(b, token));
        // Taken after the three purchases, so their price is not mixed into the 250 the mission
        // pays.
        long gold = await Gold(b, token);
        Assert.Equal(HttpStatusCode.OK, (await b.Post("mission/completeCharacterMission", token, ("mission_id", 56), ("character_id", 1))).Status);
        Assert.Equal(gold + 250, await Gold(b, token));
        Assert.Contains(13, await Storages(b, token));
        Assert.Equal(3, (await b.Post("mission/completeCharacterMission", token, ("mission_id", 56), ("character_id", 1))).FirstFieldCode("mission_id"));
    }

    [Fact]
    public async Task ATwoStepStoryMissionMovesOnOnlyAsTheServersSeeEachStepWon()
    {
        using var b = Backend();
        var (token, login) = await b.NewAccount();
        long user = b.UserId(login);
        // Shows the mission as the player sees it: the step counted from 0, the progress step
        // within it, and whether the whole mission is complete.
        async Task<(int Step, int Progress, bool Complete)> Shown()
        {
            var d = (await CharacterMission(b, token, 57))["mission_step_data"]!;
            return ((int)d["step"]!, (int)d["progress_step"]!, (bool)d["mission_complete"]!);
        }
        await b.Post("mission/requestStartCharacterMission", token, ("mission_id", 57), ("character_id", 1));
        Assert.Equal((0, 0, false), await Shown());
        await Write(b, "server/missionProgress", Progress("w1", user, "win"));
        // A met step shows as progress step 5 (then 4 at the second step); the NPC hands it in.
        Assert.Equal((0, 5, false), await Shown());
        var first = await b.Post("mission/completeCharacterMission", token, ("mission_id", 57), ("character_id", 1));
        // Handing in the first step pays no experience. It only moves the mission to step 1, and
        // the 400 come with the last step.
        Assert.Empty(first.Body["rewards"]!["experience"]!);
        Assert.Equal((1, 1, false), await Shown());
        // The win w1 was used up by the first step. The second needs a win reported after it
        // began, which w2 brings.
        Assert.Equal(6, (await b.Post("mission/completeCharacterMission", token, ("mission_id", 57), ("character_id", 1))).FirstFieldCode("mission_id"));
        await Write(b, "server/missionProgress", Progress("w2", user, "win"));
        // The second step is met but not handed in, so mission_complete is still false, as it was
        // with the first.
        Assert.Equal((1, 4, false), await Shown());
        var last = await b.Post("mission/completeCharacterMission", token, ("mission_id", 57), ("character_id", 1));
        Assert.Equal(400, (int)last.Body["rewards"]!["experience"]![0]!["amount"]!);
        Assert.Equal(3, (await b.Post("mission/completeCharacterMission", token, ("mission_id", 57), ("character_id", 1))).FirstFieldCode("mission_id"));
    }

    [Fact]
    public async Task ADropsCoinsLandOnceAndOnlyAsTheSeedGivesThem()
    {
        using var b = Backend();
        var (token, login) = await b.NewAccount();
        long user = b.UserId(login);
        long gold = await Gold(b, token);
        // The amount asked for is far above what loot 2 gives. The reply and the balance must both
        // show 40, so the number sent has no say in the grant.
        var drop = new JObject { ["event_id"] = "drop1", ["user_id"] = user, ["loot_id"] = 2, ["amount"] = 99999 };

        var granted = await Write(b, "server/grantLoot", drop);
        Assert.Equal(HttpStatusCode.OK, granted.Status);
        Assert.Equal(40, (int)granted.Body["granted"]![0]!["amount"]!);
        Assert.Equal(gold + 40, await Gold(b, token));
        // The very same body again is a conflict, and the balance checked next stays at one grant
        // of 40.
        Assert.Equal(HttpStatusCode.Conflict, (await Write(b, "server/grantLoot", drop)).Status);
        Assert.Equal(gold + 40, await Gold(b, token));
    }

    /// <summary>
    /// A row is path, body, key, whether a player's token goes along, and the expected status. A
    /// missing or wrong key gives Forbidden, while a bad value sent with the right key gives
    /// UnprocessableEntity. The bodies lack user_id and character_id, since the account is made
    /// only when the test runs.
    /// </summary>
    public static TheoryData<string, JObject, string?, bool, HttpStatusCode> Refusals() => new()
    {
        { "server/grantLoot", new JObject { ["event_id"] = "r1", ["loot_id"] = 1 }, null, false, HttpStatusCode.Forbidden },
        { "server/grantLoot", new JObject { ["event_id"] = "r1", ["loot_id"] = 1 }, Key + "x", false, HttpStatusCode.Forbidden },
        { "server/grantLoot", new JObject { ["event_id"] = "r1", ["loot_id"] = 1 }, null, true, HttpStatusCode.Forbidden }, // a player's token is no key
        { "server/grantLoot", new JObject { ["event_id"] = "r1", ["loot_id"] = 77 }, Key, false, HttpStatusCode.UnprocessableEntity },
        { "server/grantLoot", new JObject { ["event_id"] = "bad id!", ["loot_id"] = 1 }, Key, false, HttpStatusCode.UnprocessableEntity },
        { "server/missionProgress", new JObject { ["event_id"] = "r2", ["objective"] = "wish" }, Key, false, HttpStatusCode.UnprocessableEntity },
        { "server/missionProgress", new JObject { ["event_id"] = "r3", ["objective"] = "ko", ["amount"] = 101 }, Key, false, HttpStatusCode.UnprocessableEntity },
        { "server/completeHuntMission", new JObject { ["event_id"] = "r4", ["mission_id"] = 60 }, Key, false, HttpStatusCode.UnprocessableEntity }, // not a hunt mission
        { "server/completeHuntMission", new JObject { ["event_id"] = "r5", ["mission_id"] = 201 }, null, true, HttpStatusCode.Forbidden },
    };

    /// <summary>
    /// Besides the status and the gold, the test sends a refused event id once more in a good
    /// grantLoot and wants it accepted. Forbidden rows skip that step, and so does the malformed
    /// id, which would only be refused again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AWriteWithoutTheKeyOrOutOfBoundsGrantsNothing(string path, JObject body, string? key, bool asPlayer, HttpStatusCode status)
    {
        using var b = Backend();
        var (token, login) = await b.NewAccount();
        // Fills in the real account, so the body lacks nothing and the refusal can only come from
        // the fault its row is about.
        body["user_id"] = b.UserId(login);
        body["character_id"] = 1;
        long gold = await Gold(b, token);
        Assert.Equal(status, (await Write(b, path, body, key, asPlayer ? token : null)).Status);
        Assert.Equal(gold, await Gold(b, token));
        // Looks for the key inside the lines, which also catches the row that sends the key with
        // an x added to it.
        Assert.DoesNotContain(b.LogLines, l => l.Contains(Key, StringComparison.Ordinal));
        // A refused write leaves its event id free.
        if (status == HttpStatusCode.UnprocessableEntity && (string)body["event_id"]! != "bad id!")
            Assert.Equal(HttpStatusCode.OK, (await Write(b, "server/grantLoot", new JObject { ["event_id"] = body["event_id"], ["user_id"] = body["user_id"], ["loot_id"] = 1 })).Status);
    }

    [Fact]
    public async Task AHuntMissionIsTheServersToFinishNeverThePlayers()
    {
        using var b = Backend();
        var (token, login) = await b.NewAccount();
        // The player can neither start nor hand in mission 201. Both calls give code 1, where a
        // mission merely unfinished gives 6.
        Assert.Equal(1, (await b.Post("mission/requestMission", token, ("mission_id", 201))).FirstFieldCode("mission_id"));
        Assert.Equal(1, (await b.Post("mission/completeMission", token, ("mission_id", 201))).FirstFieldCode("mission_id"));
        long gold = await Gold(b, token);
        // One server event finishes the mission, with no start before it.
        var done = await Write(b, "server/completeHuntMission", new JObject { ["event_id"] = "h1", ["user_id"] = b.UserId(login), ["character_id"] = 1, ["mission_id"] = 201 });
        Assert.Equal(HttpStatusCode.OK, done.Status);
        // The 100 gold is read back from the account, while the 300 experience is checked only in
        // the reply to the server.
        Assert.Equal(gold + 100, await Gold(b, token));
        Assert.Equal(300, (int)done.Body["granted"]!["experience"]!);
    }
}
