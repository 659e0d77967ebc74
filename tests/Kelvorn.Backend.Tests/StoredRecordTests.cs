/*
 * Damages stored character records and account statistics in the database, then checks through the
 * HTTP endpoints how much of the account still works. Two tests call the stored-text check
 * directly; the others make an account, overwrite a column behind the server's back, and compare
 * the reply, the log or the row written afterwards. A bad member inside valid JSON gives way to
 * null or a default, while a record that does not parse is refused for that character alone. One
 * backend serves the whole class, so rows and log lines pile up and each account test keeps to its
 * own account.
 */
using System.Net;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>A stored record that cannot be read (an older version's or a damaged file's) costs that member, never the account.</summary>
public sealed class StoredRecordTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture _b;

    public StoredRecordTests(BackendFixture b) => _b = b;

    /// <summary>
    /// Writes past the endpoints, so the text is stored however broken it is. The row must exist
    /// already: an UPDATE that matches nothing raises no error, and the test would go on with an
    /// undamaged record.
    /// </summary>
    private Task SetCharacterData(long userId, int characterId, string data) => _b.Database.WriteAsync(db =>
        db.Exec("UPDATE characters SET data = $d WHERE user_id = $u AND character_id = $c", ("$d", data), ("$u", userId), ("$c", characterId)));

    /// <summary>
    /// Signs in without a nickname, so the account must have been registered before. The status
    /// check is part of the test: a damaged record that broke the login would fail here.
    /// </summary>
    private async Task<JObject> Login(string platformId)
    {
        var reply = await _b.Post("auth/loginWithGoogle", null, ("token_google", platformId));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        return reply.Obj;
    }

    /// <summary>
    /// The outcome hangs on where the first object ends and whether more than whitespace follows:
    /// {"a":1}} is complete after seven characters and has one bracket left over, while [1] is
    /// balanced but no object.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("  {\"a\":1}  \n", true)]
    [InlineData("{\"a\":\"}]\",\"b\":[{}]}", true)]       // brackets inside a string
    [InlineData("{\"a\":\"\\\"}\"}", true)]               // an escaped quote does not close the string
    [InlineData("{\"a\":\"x\\\\\"}", true)]              // an escaped backslash, then the quote closes it
    [InlineData("{\"a\":\"open}", false)]                   // a string left open
    [InlineData("{\"a\":\"x\\", false)]                   // cut inside an escape
    [InlineData("{\"a\":[1,2}", false)]                     // a bracket left open
    [InlineData("{\"a\":1}}", false)]
    [InlineData("{\"a\":1} {}", false)]                      // more after the object
    [InlineData("[1]", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void AStoredTextIsSentAsItIsOnlyWhenItIsOneWholeObject(string text, bool sendable)
        => Assert.Equal(sendable, Model.StoredJson.IsSendable(text));

    [Fact]
    public void AStoredTextNestedPastTheLimitIsNotSentAsItIs()
    {
        // The outer object counts as the first level, hence depth - 1 arrays: Nested(3) gives
        // {"a":[[]]}. The two asserts below sit exactly on the limit and one past it.
        static string Nested(int depth) => "{\"a\":" + new string('[', depth - 1) + new string(']', depth - 1) + "}";
        Assert.True(Model.StoredJson.IsSendable(Nested(Model.StoredJson.MaxDepth)));
        Assert.False(Model.StoredJson.IsSendable(Nested(Model.StoredJson.MaxDepth + 1)));
        // A record as the server writes it, strings and all.
        var seed = Seed.SeedLoader.Load(null);
        Assert.True(Model.StoredJson.IsSendable(Storage.UserStore.NewCharacterJson(seed, seed.StartingCharacters[0])));
    }

    [Fact]
    public async Task ACustomizationNestedTooDeepIsCutAndTheCharacterWorksAndHealsOnItsNextSave()
    {
        string platformId = "install-" + Guid.NewGuid().ToString("N");
        await _b.Post("auth/loginWithGoogle", null, ("token_google", platformId));
        var registered = await _b.Post("auth/loginWithGoogle", null, ("token_google", platformId), ("nickname", "Deep" + Random.Shared.Next(10000, 99999)));
        long user = _b.UserId(registered.Obj);
        // What an older version let through: a customization 60 levels deep inside the character record.
        var record = JObject.Parse(_b.Database.Read(db => db.Scalar<string>("SELECT data FROM characters WHERE user_id = $u AND character_id = 1", ("$u", user)))!);
        // With 2 in place of 60 this would be {"a":{"a":1}}. Five levels of the record enclose the
        // data member (record, skin list, skin, customization inventories, equipped items), so the
        // innermost object ends up 65 deep.
        string deep = string.Concat(Enumerable.Repeat("{\"a\":", 60)) + "1" + new string('}', 60);
        record["skin_inventories"]![0]!["skin_customization_inventories"]!["equipped_items"] = JObject.Parse("{\"body_id\":2,\"data\":" + deep + "}");
        await SetCharacterData(user, 1, record.ToString(Newtonsoft.Json.Formatting.None));

        var again = await Login(platformId);
        var character = again["characters"]!.Single(c => (int)c["character_id"]! == 1);
        var equipped = character["skin_inventories"]![0]!["skin_customization_inventories"]!["equipped_items"]!;
        // Only the member that is too deep comes back as null; body_id, right beside it, keeps the
        // stored 2.
        Assert.Equal(2, (int)equipped["body_id"]!);
        Assert.Equal(JTokenType.Null, equipped["data"]!.Type);
        Assert.Contains(_b.LogLines, l => l.Contains("stored character 1 of user", StringComparison.Ordinal) && l.Contains("data", StringComparison.Ordinal));
        string token = (string)again["token"]!;
        Assert.Equal(HttpStatusCode.OK, (await _b.Get("user/getUpdatedUserData", token, ("character_id", 1))).Status);

        // Any save of the character stores it without the damage.
        var saved = await _b.Post("skin/equipSkinChanges", token, ("character_id", 1), ("skin_id", 11), ("body_id", 1), ("data", "{\"additionalElements\":[],\"removedElements\":[\"k1\"]}"));
        Assert.Equal(HttpStatusCode.OK, saved.Status);
        string stored = _b.Database.Read(db => db.Scalar<string>("SELECT data FROM characters WHERE user_id = $u AND character_id = 1", ("$u", user)))!;
        Assert.Equal("k1", (string)JObject.Parse(stored).SelectToken("skin_inventories[0].skin_customization_inventories.equipped_items.data.removedElements[0]")!);
    }

    [Fact]
    public async Task MembersOfTheWrongTypeReadAsDefaultsAndTheRestIsKept()
    {
        var (token, login) = await _b.NewAccount();
        long user = _b.UserId(login);
        var record = JObject.Parse(_b.Database.Read(db => db.Scalar<string>("SELECT data FROM characters WHERE user_id = $u AND character_id = 1", ("$u", user)))!);
        // Both values are valid JSON, so the record still parses; only their types are wrong, text
        // and a nested list where numbers belong.
        record["kill"] = "many";
        record["level"] = new JArray(new JArray(1));
        await SetCharacterData(user, 1, record.ToString(Newtonsoft.Json.Formatting.None));
        await _b.Database.WriteAsync(db => db.Exec("UPDATE users SET statistics = '{\"level\":\"x\",\"kill\":7}' WHERE id = $u", ("$u", user)));

        // A request that reads the character into its record gets the defaults, keeps the rest and stores it healed.
        var equipped = await _b.Post("character/equipTransformation", token, ("character_id", 1), ("transformation_id", 1));
        Assert.Equal(HttpStatusCode.OK, equipped.Status);
        // The defaults differ by member: kill falls back to 0, level to 1.
        Assert.Equal(0, (int)equipped.Body["kill"]!);
        Assert.Equal(1, (int)equipped.Body["level"]!);
        Assert.Equal(record["skin_inventories"]!.ToString(), equipped.Body["skin_inventories"]!.ToString());
        var reply = await _b.Get("user/getUpdatedUserData", token, ("character_id", 1));
        Assert.Equal(0, (int)reply.Body["character"]!["kill"]!);
        Assert.Equal(1, (int)reply.Body["user_statistics"]!["level"]!);
        Assert.Equal(7, (int)reply.Body["user_statistics"]!["kill"]!);
    }

    [Fact]
    public async Task TheReadSendsTheStatisticsAsStoredNowAndNamesDamagedOnesEveryTime()
    {
        var (token, login) = await _b.NewAccount();
        long user = _b.UserId(login);
        // Stores the text directly and reads it back over HTTP with the same account each time, so
        // an answer kept from an earlier read would show up as a wrong kill.
        async Task<JToken> Statistics(string stored)
        {
            await _b.Database.WriteAsync(db => db.Exec("UPDATE users SET statistics = $s WHERE id = $u", ("$s", stored), ("$u", user)));
            var reply = await _b.Get("user/getUpdatedUserData", token, ("character_id", 1));
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            return reply.Body["user_statistics"]!;
        }
        // The colon closes the id, so a count for user 1 does not take in the lines of user 12.
        int Named() => _b.LogLines.Count(l => l.Contains($"stored statistics of user {user}:", StringComparison.Ordinal));

        // The same text twice, then another: 3, 3, 4 holds only if the reply follows the row as it
        // is at each read.
        Assert.Equal(3, (int)(await Statistics("{\"kill\":3}"))["kill"]!);
        Assert.Equal(3, (int)(await Statistics("{\"kill\":3}"))["kill"]!);
        Assert.Equal(4, (int)(await Statistics("{\"kill\":4}"))["kill"]!);
        Assert.Equal(0, Named());
        // The same damaged text twice: both reads name it in the log and send the defaults with the rest kept.
        Assert.Equal(5, (int)(await Statistics("{\"level\":\"x\",\"kill\":5}"))["kill"]!);
        var again = await Statistics("{\"level\":\"x\",\"kill\":5}");
        Assert.Equal(1, (int)again["level"]!);
        Assert.Equal(2, Named());
    }

    [Fact]
    public async Task ACharacterThatIsNotJsonIsRefusedByNameWhileTheAccountGoesOn()
    {
        string platformId = "install-" + Guid.NewGuid().ToString("N");
        await _b.Post("auth/loginWithGoogle", null, ("token_google", platformId));
        var first = await _b.Post("auth/loginWithGoogle", null, ("token_google", platformId), ("nickname", "Torn" + Random.Shared.Next(10000, 99999)));
        string token = (string)first.Body["token"]!;
        long user = _b.UserId(first.Obj);
        Assert.Equal(HttpStatusCode.OK, (await _b.Post("character/purchaseCharacter", token, ("character_id", 2), ("coin_id", 1))).Status);
        // Cut off inside a member name, the text holds no complete object, so unlike with wrong
        // types or deep nesting there are no members to rescue.
        await SetCharacterData(user, 2, "{\"character_id\":2,\"skin_inv");

        // One read and two writes must refuse alike, with 422 and the damage code on character_id;
        // a write that went through would be working from a record it could not read.
        foreach (var (method, path) in new[] { ("GET", "user/getUpdatedUserData"), ("POST", "character/equipCharacter"), ("POST", "skin/equipSkin") })
        {
            var fields = new[] { ("character_id", (object)2), ("skin_id", 21) };
            var refused = method == "GET" ? await _b.Get(path, token, fields) : await _b.Post(path, token, fields);
            Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.Status);
            Assert.Equal(Storage.UserStore.CodeStoredDamaged, refused.FirstFieldCode("character_id"));
        }
        // Login leaves the broken character out of its list instead of failing, and the requests
        // after it show that the token of the earlier login still works.
        var again = await Login(platformId);
        Assert.Equal(new[] { 1 }, again["characters"]!.Select(c => (int)c["character_id"]!));
        Assert.Equal(HttpStatusCode.OK, (await _b.Get("user/getCharacters", token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await _b.Post("character/equipCharacter", token, ("character_id", 1))).Status);
    }
}
