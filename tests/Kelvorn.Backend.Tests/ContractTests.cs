/*
 * Checks the backend's HTTP contract through a shared BackendFixture. Two tables drive most of it:
 * Reads lists requests with the answer's expected shape, and BadInput lists requests that must be
 * refused without touching the account. The remaining tests cover an oversized body and two flows,
 * character missions and clans, where each step depends on the state left by the one before. Each
 * test registers its own accounts, so the cases can share one server and database without seeing
 * each other's coins or characters.
 */
using System.Net;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>Each path answers with the members the client reads, with their JSON types; bad input gets the error record, never a 500.</summary>
public sealed class ContractTests : IClassFixture<BackendFixture>
{
    /// <summary>
    /// xUnit builds a new test class object for each case but hands them all the same fixture, so
    /// whatever a case stores on the server is still there for the next one.
    /// </summary>
    private readonly BackendFixture _b;

    public ContractTests(BackendFixture b) => _b = b;

    public static TheoryData<string, string, string, string> Reads => new()
    {
        // method, path, fields "k=v&k=v", expected "member:type,..." (A array, O object, I integer, S string, B bool)
        { "GET", BackendPaths.Patcher, "language=1&perPage=12", "version:I,battle_pass_data:O,news:A,advertising:A,characters_infos:A,techniques:A,upgrades:A" },
        { "GET", "getItemDatabase", "", "outfit_items:A" },
        { "GET", "user/getCharacters", "", "characters:A" },
        { "GET", "user/getUpdatedUserData", "character_id=1", "user_statistics:O,daily_missions:O,user_battle_pass_data:O,character:O,coins:A" },
        { "GET", "character/getCharacterPrices", "character_id=2", "prices:A" },
        { "GET", "character/getCharacterTechniquePrices", "character_id=1&technique_id=3", "prices:A" },
        { "GET", "character/getTransformationPrices", "character_id=1&transformation_id=2&transformation_index=1", "prices:A" },
        { "GET", "character/getCharacterTransformations", "character_id=1", "transformations:A" },
        { "POST", "character/enableTransformation", "character_id=1&transformation_id=1&transformation_index=0", "@error" },
        { "POST", "character/equipTransformation", "character_id=1&transformation_id=1", "character_id:I,skin_inventories:A,transformation_inventories:A,statistics:O" },
        { "POST", "character/equipCharacter", "character_id=1", "character_id:I" },
        { "POST", "character/requestUnlockCharacterStorage", "character_id=1&storage_key=km1&stage=1", "character:O,storages:A" },
        { "GET", "character/characterPointsHome", "character_id=1", "distributable_attributes:A,character_points_distribution:O" },
        { "GET", "skin/getCharacterSkinPrice", "character_id=1&skin_id=12", "prices:A" },
        { "POST", "skin/equipSkin", "character_id=1&skin_id=11", "character_id:I,skin_id:I" },
        { "GET", "item/getAllPrices", "", "@array" },
        { "GET", "item/outfitItem/getOutfitItemPrices", "outfit_item_id=3", "@array" },
        { "POST", "item/outfitItem/purchaseOutfitItem", "character_id=1&skin_id=11&outfit_item_id=3&coin_id=1", "coins:A,character:O" },
        { "GET", "upgrade/getUpgracePrice", "character_id=1&upgrade_id=1", "prices:A" },
        { "POST", "upgrade/purchaseUpgrade", "character_id=1&upgrade_id=1&coin_id=1", "character:O,coins:A" },
        { "POST", "upgrade/trainingStart", "character_id=1&attribute=1", "level:I,target:I" },
        { "GET", "mission/listAvaiableMissions", "", "general_missions:O" },
        { "GET", "mission/listCharacterMissions", "character_id=1", "character_missions:A" },
        { "POST", "mission/requestStartCharacterMission", "mission_id=57&character_id=1", "data:O" },
        { "POST", "userEvents/gacha/play", "gacha_id=1", "rewards:O" },
        { "GET", "userEvents/getLuckyWheels", "", "time_to_free_spin:O,lucky_wheels:A" },
        { "GET", "shop/getPetShop", "shop_token=pet_shop", "user_pets:A,shop_chests:A" },
        { "GET", "userInventory/getPet", "", "@array" },
        { "GET", "npcs/getNPC", "npc_id=1", "name:S,shop_storages:A" },
        { "GET", BackendPaths.BattlePassPrices, "battle_pass_id=1&license_id=2", "prices:A" },
        { "POST", BackendPaths.BattlePassPurchase, "battle_pass_id=1&license_id=2&coin_id=2", "user_battle_pass_data:O,coins:A" },
        { "GET", BackendPaths.ShopChests, "", "@array" },
        { "POST", BackendPaths.InsertChest, "", "@array" },
        { "GET", "guild/getUserGuild", "", "user_guild_data:N" },
        { "GET", "guild/listUserInvitations", "", "invitations:A" },
        { "GET", "guild/getGuildHome", "", "guild_home:O" },
    };

    /// <summary>
    /// Each row runs on an account that has done nothing but log in, so a row that expects success
    /// must work with what a new account starts with. That covers the purchases too, which have to
    /// be payable from the starting coins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reads))]
    public async Task EachPathAnswersWithTheMembersTheClientReads(string method, string path, string query, string expected)
    {
        var (token, _) = await _b.NewAccount();
        // The empty query needs its own case: splitting "" still yields one empty piece, and
        // taking the part after its '=' would go out of range. "character_id=1&attribute=1"
        // becomes the pairs (character_id, 1) and (attribute, 1).
        var fields = query.Length == 0 ? Array.Empty<(string, object)>() : query.Split('&').Select(p => (p.Split('=')[0], (object)p.Split('=')[1])).ToArray();
        var reply = method == "GET" ? await _b.Get(path, token, fields) : await _b.Post(path, token, fields);
        if (expected == "@error")
        {
            // Switching off the only enabled step is refused.
            Assert.Equal(HttpStatusCode.UnprocessableEntity, reply.Status);
            return;
        }
        // Written with a message, so a failing row shows its path and the server's answer instead
        // of only two status codes.
        Assert.True(reply.Status == HttpStatusCode.OK, $"{path}: {reply.Status} {reply.Body}");
        // An array has no named members, so the check ends with its type.
        if (expected == "@array")
        {
            Assert.Equal(JTokenType.Array, reply.Body.Type);
            return;
        }
        foreach (var item in expected.Split(','))
        {
            var (member, kind) = (item.Split(':')[0], item.Split(':')[1]);
            // A missing member gives a C# null here, which equals none of the JSON types, so it
            // fails even where N is expected. A member sent as JSON null has the type Null and
            // passes only for N.
            var type = reply.Body[member]?.Type;
            // "level:I" wants an integer, so a level sent as "5" in quotes or as 5.0 fails.
            var want = kind switch { "A" => JTokenType.Array, "O" => JTokenType.Object, "I" => JTokenType.Integer, "S" => JTokenType.String, "B" => JTokenType.Boolean, _ => JTokenType.Null };
            Assert.True(type == want, $"{path}: {member} is {type}, expected {want}");
        }
    }

    /// <summary>
    /// Columns are method, path, form or query fields, and raw JSON body; a row fills one of the
    /// last two at most. Several numbers sit just past a limit: 2147483648 is one more than a
    /// 32-bit integer holds, and 9223372036854775808 one more than a 64-bit one. In the wrapping
    /// row each amount fits 32 bits, but 2146983648 + 2146983648 + 1000000 is 4294967296, exactly 2
    /// to the 32nd, so a 32-bit sum would come out as 0 and look affordable. The 65 entries of zero
    /// points spend nothing, so their total gives no reason to refuse them.
    /// </summary>
    public static TheoryData<string, string, string?, string?> BadInput => new()
    {
        { "POST", "character/purchaseCharacter", "character_id=abc&coin_id=1", null },
        { "POST", "character/purchaseCharacter", "coin_id=1", null },
        { "POST", "character/purchaseCharacter", "character_id=99999999999&coin_id=1", null },
        { "POST", "character/purchaseCharacter", "character_id=77&coin_id=1", null },
        { "GET", "character/getCharacterPrices", "", null },
        { "POST", "character/equipCharacterTechniques", null, "not json" },
        { "POST", "character/equipCharacterTechniques", null, "[1,2,3]" },
        { "POST", "character/equipCharacterTechniques", null, """{"character_id":"x"}""" },
        { "POST", "character/equipCharacterTransformations", null, """{"character_id":1,"equipped_transformations":[{"transformation_id":1,"transformation_index":0,"slot_id":99}]}""" },
        { "POST", "character/distributeCharacterPoints", null, """{"character_id":1,"distributed_points":[{"attribute_id":1,"points":-5}]}""" },
        { "POST", "character/distributeCharacterPoints", null, """{"character_id":1,"distributed_points":[{"attribute_id":1,"points":1000}]}""" },
        { "POST", "character/requestUnlockCharacterStorage", "character_id=2&storage_key=km1&stage=1", null },
        { "POST", "character/requestUnlockCharacterStorage", "character_id=1&storage_key=../etc&stage=1", null },
        { "POST", "item/purchaseItem", "item_id=3&coin_id=1&amount=-1", null },
        { "POST", "skin/equipSkinChanges", "character_id=1&skin_id=11&body_id=1&data={broken", null },
        { "POST", "upgrade/training", "character_id=1&key=power", null },
        { "POST", "userEvents/gacha/play", "gacha_id=1'; DROP TABLE coins; --", null },
        { "POST", "npcs/purchaseCharacterStorage", "npc_id=1&storage_id=12&storage_stage=3&coin_id=1&character_id=1", null },
        { "POST", "guild/createGuild", "guild_name=ab&guild_tag=TAG&guild_description=x", null },
        { "POST", "guild/createGuild", "guild_name=Good Name&guild_tag=T!&guild_description=x", null },
        { "POST", "guild/inviteMember", "to_user_id=1", null },
        { "POST", "userInventory/equipPet", "pet_id=12345", null },
        { "GET", "shop/getPetShop", "shop_token=other", null },
        { "POST", BackendPaths.OpenChests, "code=nope", null },
        // Amounts whose 32-bit sum wraps to what a level-1 character has (nothing).
        { "POST", "character/distributeCharacterPoints", null, """{"character_id":1,"distributed_points":[{"attribute_id":1,"points":2146983648},{"attribute_id":1,"points":2146983648},{"attribute_id":2,"points":1000000}]}""" },
        { "POST", "character/distributeCharacterPoints", null, """{"character_id":1,"distributed_points":[{"attribute_id":1,"points":2147483648}]}""" },
        { "POST", "character/distributeCharacterPoints", null, """{"character_id":9223372036854775808,"distributed_points":[]}""" },
        { "POST", "character/equipCharacterTechniques", null, """{"character_id":9223372036854775808,"inventory_transformation_id":1}""" },
        { "POST", "character/equipCharacterTransformations", null, """{"character_id":9223372036854775808}""" },
        { "POST", "character/equipCharacterTechniques", null, """{"character_id":1.5,"inventory_transformation_id":1}""" },
        // Empty entries in every list of a raw body.
        { "POST", "character/equipCharacterTechniques", null, """{"character_id":1,"inventory_transformation_id":1,"equip_techniques":[null],"unequip_techniques":[]}""" },
        { "POST", "character/equipCharacterTechniques", null, """{"character_id":1,"inventory_transformation_id":1,"equip_techniques":[],"unequip_techniques":[null]}""" },
        { "POST", "character/equipCharacterTransformations", null, """{"character_id":1,"equipped_transformations":[null],"unequip_transformations":[]}""" },
        { "POST", "character/equipCharacterTransformations", null, """{"character_id":1,"equipped_transformations":[],"unequip_transformations":[null]}""" },
        { "POST", "character/distributeCharacterPoints", null, """{"character_id":1,"distributed_points":[null]}""" },
        { "POST", "character/distributeCharacterPoints", null, """{"character_id":1,"distributed_points":[{"attribute_id":null,"points":1}]}""" },
        { "POST", "character/distributeCharacterPoints", null, "{\"character_id\":1,\"distributed_points\":[" + string.Join(",", Enumerable.Repeat("""{"attribute_id":1,"points":0}""", 65)) + "]}" },
        { "POST", "character/distributeCharacterPoints", null, Nested(40, "1") },
        // Skin customizations that would be stored: nested too deep, not an object, or with more after it.
        { "POST", "skin/equipSkinChanges", "character_id=1&skin_id=11&body_id=1&data=" + Nested(60, "1"), null },
        { "POST", "skin/equipSkinChanges", "character_id=1&skin_id=11&body_id=1&data=[1,2]", null },
        { "POST", "skin/equipSkinChanges", "character_id=1&skin_id=11&body_id=1&data={}{}", null },
        { "POST", "skin/equipSkinChanges", "character_id=1&skin_id=11&body_id=1&data={\"k\":\"" + new string('x', 20000) + "\"}", null },
        { "POST", "character/requestUnlockCharacterStorage", "character_id=1&storage_key=km1&stage=2147483647", null },
        { "POST", "character/requestUnlockCharacterStorage", "character_id=1&storage_key=km1&stage=-1", null },
    };

    /// <summary>A JSON object nested <paramref name="depth"/> levels deep around a value.</summary>
    private static string Nested(int depth, string value) => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + value + new string('}', depth);

    /// <summary>
    /// Takes the account's state before and after the bad request and compares the two, so a
    /// request that is refused but has already changed something fails as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadInput))]
    public async Task BadInputIsRefusedWithTheErrorRecordAndChangesNothing(string method, string path, string? query, string? json)
    {
        var (token, login) = await _b.NewAccount();
        var before = await _b.Get("user/getUpdatedUserData", token, ("character_id", 1));
        // Cuts at the first '=' only, so a value may contain more of them, but each piece needs at
        // least one. "data={}{}" gives the key data and the value {}{}. Escaping happens later,
        // when Send builds the query or form.
        var fields = string.IsNullOrEmpty(query) ? null : BackendFixture.F(query.Split('&').Select(p => (p[..p.IndexOf('=')], (object)p[(p.IndexOf('=') + 1)..])).ToArray());
        // Calls Send directly for POST because the Post helper has no way to pass a raw JSON body.
        var reply = method == "GET"
            ? await _b.Send(HttpMethod.Get, path, token, fields)
            : await _b.Send(HttpMethod.Post, path, token, fields, json);
        // Only 400 and 422 pass. A 500 means the input got through to code that could not handle
        // it, and a 200 means it was accepted.
        Assert.True(reply.Status is HttpStatusCode.BadRequest or HttpStatusCode.UnprocessableEntity, $"{path}: {reply.Status} {reply.Body}");
        // The error record is expected twice, at the top level and again under "data", and both
        // copies must be complete.
        foreach (var record in new[] { reply.Body, reply.Body["data"]! })
        {
            // The record repeats the HTTP status as a number, for example 422 in both places.
            Assert.Equal((int)reply.Status, (int)record["code"]!);
            Assert.Equal(JTokenType.String, record["message"]!.Type);
            Assert.Equal(JTokenType.Array, record["errors"]!.Type);
        }
        var after = await _b.Get("user/getUpdatedUserData", token, ("character_id", 1));
        // Compared as JSON trees, so the order of an object's members does not matter, while
        // values and the order of array entries do.
        Assert.True(JToken.DeepEquals(before.Body["coins"], after.Body["coins"]));
        Assert.True(JToken.DeepEquals(before.Body["character"], after.Body["character"]));
        // Counts in the table itself instead of trusting the answer: a new account has four coin
        // rows, and a refused request must neither add nor remove one. The query would also throw
        // if the row carrying DROP TABLE had been executed as SQL.
        Assert.Equal(4, _b.Database.Read(db => db.Scalar<int>("SELECT COUNT(*) FROM coins WHERE user_id = $u", ("$u", _b.UserId(login)))));
    }

    [Fact]
    public async Task AnOversizedBodyIsRefusedWithAClientError()
    {
        var (token, _) = await _b.NewAccount();
        // The padding alone is 2 MiB; around it the body is well-formed JSON with a valid-looking
        // character id.
        var reply = await _b.Send(HttpMethod.Post, "character/distributeCharacterPoints", token, json: "{\"character_id\":1,\"pad\":\"" + new string('x', 2 * 1024 * 1024) + "\"}");
        // Any 4xx status is accepted, but the record under "data" must carry the same number.
        Assert.True((int)reply.Status is >= 400 and < 500, reply.Status.ToString());
        Assert.Equal((int)reply.Status, (int)reply.Body["data"]!["code"]!);
    }

    [Fact]
    public async Task ACharacterMissionIsStartedOneAtATime()
    {
        var (token, _) = await _b.NewAccount();
        // Completing a mission that was not started gives code 2. An accepted request would have
        // no errors list and so give -1, which fails these comparisons.
        Assert.Equal(2, (await _b.Post("mission/completeCharacterMission", token, ("mission_id", 57), ("character_id", 1))).FirstFieldCode("mission_id"));
        await _b.Post("mission/requestStartCharacterMission", token, ("mission_id", 57), ("character_id", 1));
        // Mission 57 is still running, so starting 23 for the same character gives code 4.
        Assert.Equal(4, (await _b.Post("mission/requestStartCharacterMission", token, ("mission_id", 23), ("character_id", 1))).FirstFieldCode("mission_id"));
    }

    /// <summary>
    /// Follows one clan through its life with two accounts. The order matters: the invitation needs
    /// the clan, the acceptance needs the invitation, and the last check needs the leader to have
    /// left.
    /// </summary>
    [Fact]
    public async Task ClansAreCreatedJoinedAndLeftWithTheirCodes()
    {
        var (leader, _) = await _b.NewAccount();
        var (member, memberLogin) = await _b.NewAccount();
        // Gives T100 to T998, as the upper bound is exclusive. The digits also go into both clan
        // names.
        string tag = "T" + Random.Shared.Next(100, 999);
        var created = await _b.Post("guild/createGuild", leader, ("guild_name", "Clan " + tag), ("guild_tag", tag), ("guild_description", "We fight."));
        // The creator gets privilege id 1; someone who joins by invitation gets 3, as checked
        // further down.
        Assert.Equal(1, (int)created.Body["user_guild_data"]!["guilds_members_privileges_id"]!);
        Assert.Equal(tag, (string)created.Body["guild_data"]!["tag"]!);
        // The name differs, so only the tag can clash. It is sent in lower case, t123 against T123
        // for instance, and must still count as taken.
        Assert.Equal(7, (await _b.Post("guild/createGuild", member, ("guild_name", "Other " + tag), ("guild_tag", tag.ToLowerInvariant()), ("guild_description", ""))).FirstFieldCode("guild_tag"));

        long memberId = _b.UserId(memberLogin);
        var invited = await _b.Post("guild/inviteMember", leader, ("to_user_id", memberId));
        Assert.Single(invited.Body["guild_data"]!["guilds_members_invitations"]!);
        // A second invitation to the same player while the first is open gives code 6.
        Assert.Equal(6, (await _b.Post("guild/inviteMember", leader, ("to_user_id", memberId))).FirstFieldCode("to_user_id"));
        var invitations = await _b.Get("guild/listUserInvitations", member);
        // The id comes from the member's own list; the account is new, so its first entry is the
        // invitation just sent.
        int inviteId = (int)invitations.Body["invitations"]![0]!["id"]!;
        var accepted = await _b.Post("guild/acceptInvitation", member, ("invite_id", inviteId));
        Assert.Equal(3, (int)accepted.Body["user_guild_data"]!["guilds_members_privileges_id"]!);
        Assert.Equal(2, (int)accepted.Body["guild_data"]!["current_members"]!);
        // Accepting uses the invitation up, so the same id now gives code 2. The refusal still
        // carries the player's invitation list under "data".
        var again = await _b.Post("guild/acceptInvitation", member, ("invite_id", inviteId));
        Assert.Equal(2, again.FirstFieldCode("invite_id"));
        Assert.Equal(JTokenType.Array, again.Body["data"]!["user_invitations"]!.Type);
        // This time the member who joined, with privilege id 3, does the inviting, and the answer
        // is code 2.
        Assert.Equal(2, (await _b.Post("guild/inviteMember", member, ("to_user_id", 1))).FirstFieldCode("to_user_id"));

        // Leaving sends an empty body marked as JSON.
        var left = await _b.Send(HttpMethod.Post, "guild/leaveGuild", leader, json: "");
        Assert.Equal(HttpStatusCode.OK, left.Status);
        var guild = await _b.Get("guild/getUserGuild", member);
        // After the leader has left, the first listed member must hold privilege id 1, the one the
        // creator had, so the clan keeps a member with that id.
        Assert.Equal(1, (int)guild.Body["user_guild_data"]!["guild_members"]![0]!["guilds_members_privileges_id"]!);
    }
}
