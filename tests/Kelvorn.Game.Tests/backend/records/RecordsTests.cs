/*
 * Checks client records in two ways: against replies from a live backend, and against literal JSON
 * or objects built in memory. xUnit makes a new instance of the class for each test, so each one
 * starts its own server on its own database in a temporary directory and removes them in Dispose.
 * Tests that need the server fetch a reply, pick out one part of it and pass that to RoundTrips,
 * which reads it into a record, writes it back and compares the two. The remaining tests pin
 * defaults, enum numbers, lookup rules and how inventories and copies behave.
 */
using Kelvorn.Backend;
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Tests.Backend.Records;

/// <summary>The client records read what the real backend writes, under the same keys.</summary>
public sealed class RecordsTests : IDisposable
{
    /// <summary>
    /// The GUID keeps the databases of tests that run at the same time apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-records-" + Guid.NewGuid().ToString("N"));
    private readonly BackendServer _server = new();
    private readonly HttpClient _http;

    /// <summary>
    /// The order matters: the directory must exist before the server is given a database path
    /// inside it, and the client takes its base address from what Start returns.
    /// </summary>
    public RecordsTests()
    {
        Directory.CreateDirectory(_dir);
        _http = new HttpClient { BaseAddress = new Uri(_server.Start(0, Path.Combine(_dir, "db.sqlite"))) };
    }

    /// <summary>
    /// The client and the server are shut down before the directory is deleted, because the
    /// database lies in it. An IOException from the delete is swallowed, so a file still in use
    /// does not turn a passed test into a failure.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        _server.Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Posts twice under one random id, first without a nickname and then with one, and returns
    /// only the second reply. The nickname is "rec" plus the last six characters of the id, so it
    /// differs between logins while staying at nine characters.
    /// </summary>
    private async Task<JObject> Login()
    {
        string id = "install-" + Guid.NewGuid().ToString("N");
        await _http.PostAsync("auth/loginWithGoogle", new FormUrlEncodedContent(new Dictionary<string, string> { ["token_google"] = id }));
        var reply = await _http.PostAsync("auth/loginWithGoogle", new FormUrlEncodedContent(new Dictionary<string, string> { ["token_google"] = id, ["nickname"] = "rec" + id[^6..] }));
        return JObject.Parse(await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Every member the server sent survives a read into the client record and back, and nothing is added.</summary>
    private static void RoundTrips<T>(JToken server)
    {
        // A key the record does not know is lost here and is then missing from the written copy; a
        // member the record writes under a key the server never sent shows up as an extra. Either
        // one fails the comparison, and the message prints both versions.
        var record = server.ToObject<T>()!;
        var back = JToken.FromObject(record!);
        Assert.True(JToken.DeepEquals(Normalise(server), Normalise(back)), $"{typeof(T).Name}:\n{server}\n---\n{back}");
    }

    /// <summary>
    /// Works down the tree, sorting properties by name and rounding floats to four decimals. The
    /// rounding absorbs precision lost in a float member: 0.1 may come back as 0.10000000149, and
    /// both become 0.1. Array order is kept, so a reordered list still counts as a difference.
    /// </summary>
    private static JToken Normalise(JToken t) => t switch
    {
        JObject o => new JObject(o.Properties().OrderBy(p => p.Name, StringComparer.Ordinal).Select(p => new JProperty(p.Name, Normalise(p.Value)))),
        JArray a => new JArray(a.Select(Normalise)),
        JValue { Type: JTokenType.Float } v => new JValue(Math.Round((double)v, 4)),
        _ => t,
    };

    [Fact]
    public async Task LoginReplyMembersReadIntoTheirRecords()
    {
        var login = await Login();
        RoundTrips<DBUser>(login["userData"]!);
        RoundTrips<DBCharacterData>(login["characters"]![0]!);
        RoundTrips<DBUserStatistics>(login["user_statistics"]!);
        RoundTrips<DBUserBattlePassData>(login["user_battle_pass_data"]!);
        RoundTrips<DBTime>(login["hours_rewards_data"]!["time_left"]!);
        // The mission is checked member by member instead of through RoundTrips; its id is read
        // from the raw JSON as well, so the expected value does not depend on the record.
        var daily = login["daily_missions"]!["missions"]![0]!.ToObject<DBMissionData>()!;
        Assert.Equal((int)login["daily_missions"]!["missions"]![0]!["mission"]!["id"]!, daily.mission!.id);
        Assert.NotNull(daily.missionStep);
        Assert.True(daily.missionStepData.step_avaiable);
        var coins = login["coins"]!.ToObject<List<DBCurrencyData>>()!;
        Assert.Equal("Gold", coins.Single(c => c.coin_id == (int)CoinType.coin1).property!.name);
        var character = login["characters"]![0]!.ToObject<DBCharacterData>()!;
        Assert.Equal(DBTechniqueType.Commun, character.transformations[0].equippedCharacterTechniques[0].technique!.roles[0].type);
        // The server's character reports level 1, whereas a record read without level data reports
        // 0, as MissingMembersKeepTheirDefaults shows.
        Assert.Equal(1, character.CharacterLevel);
    }

    /// <summary>
    /// One element of each catalogue list stands for its type, so the lists must not be empty:
    /// indexing [0] throws on an empty array.
    /// </summary>
    [Fact]
    public async Task CatalogueAndItemDatabaseReadIntoTheirRecords()
    {
        var patcher = JObject.Parse(await _http.GetStringAsync(BackendPaths.Patcher + "?language=1&perPage=12"));
        RoundTrips<DBBattlePassData>(patcher["battle_pass_data"]!);
        RoundTrips<DBTechnique>(patcher["techniques"]![0]!);
        RoundTrips<DBUpgrade>(patcher["upgrades"]![0]!);
        var items = JObject.Parse(await _http.GetStringAsync("getItemDatabase?"));
        RoundTrips<DBOutfitItem>(items["outfit_items"]![0]!);
    }

    [Fact]
    public void MissingMembersKeepTheirDefaults()
    {
        // Only the id is present. The collections and the points distribution must still be usable
        // objects, because callers read them without a null check, as Assert.Empty does here.
        var c = JsonConvert.DeserializeObject<DBCharacterData>("""{"character_id":4}""")!;
        Assert.Equal(0, c.CharacterLevel);
        Assert.Empty(c.transformations);
        Assert.NotNull(c.pointsDistribution);
        // The enum travels as its number under attribute_id, and both directions are checked: 5
        // reads as Speed, and Speed writes 5.
        Assert.Equal(AttributeType.Speed, JsonConvert.DeserializeObject<DBDistributedPoints>("""{"attribute_id":5,"points":2}""")!.attributeType);
        Assert.Contains("\"attribute_id\":5", JsonConvert.SerializeObject(new DBDistributedPoints { attributeType = AttributeType.Speed }));
    }

    /// <summary>
    /// Both rows carry the same customization, first as a nested object and then as a JSON string
    /// whose content is that object in escaped form. They must give equal results, with Type 11
    /// read as Cape.
    /// </summary>
    [Theory]
    [InlineData("""{"additionalElements":[{"ItemId":9,"Type":11,"key":"cape1"}],"removedElements":["hair2"]}""")]
    [InlineData("\"{\\\"additionalElements\\\":[{\\\"ItemId\\\":9,\\\"Type\\\":11,\\\"key\\\":\\\"cape1\\\"}],\\\"removedElements\\\":[\\\"hair2\\\"]}\"")]
    public void ASkinCustomizationIsReadAsObjectOrAsTheTextItWasSentAs(string data)
    {
        // The row's text is pasted in unquoted, so it has to be a complete JSON value by itself.
        var equipped = JsonConvert.DeserializeObject<DBSkinEquippedItems>("""{"body_id":2,"data":""" + data + "}")!;
        var mod = equipped.data!;
        Assert.Equal((2, "cape1", Kelvorn.Game.Look.Outfit.ItemType.Cape, "hair2"), (equipped.bodyId, mod.additionalElements![0].key, mod.additionalElements[0].Type, mod.removedElements![0]));
    }

    /// <summary>
    /// Covers null, an empty string, a string holding cut-off JSON, and an array where an object
    /// belongs. Each must leave data null without throwing, and body_id must still be read.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("\"\"")]
    [InlineData("\"{broken\"")]
    [InlineData("[1,2]")]
    public void AnUnreadableSkinCustomizationCountsAsNone(string data)
    {
        using var log = new Kelvorn.Game.Tests.Look.LogCapture();
        var equipped = JsonConvert.DeserializeObject<DBSkinEquippedItems>("""{"body_id":2,"data":""" + data + "}")!;
        Assert.Equal((2, null), (equipped.bodyId, equipped.data));
    }

    [Fact]
    public void TypedRecordsReadTheirEnumerationsAndOverridesShareOneShape()
    {
        var item = JsonConvert.DeserializeObject<DBOutfitItem>("""{"id":3,"outfit_items_type":76}""")!;
        Assert.Equal(Kelvorn.Game.Look.Outfit.ItemType.Hair, item.itemType);
        var element = JsonConvert.DeserializeObject<DBElement<CurrencyType>>("""{"id":2,"amount":40}""")!;
        Assert.Equal((CurrencyType.Diamond, 40), (element.id, element.amount));
        // Typed elements write the enum as a number, so VersusCoin becomes 3, and the id comes
        // before the amount because the whole text is compared.
        Assert.Equal("""{"id":3,"amount":5}""", JsonConvert.SerializeObject(new DBElement<CurrencyType>(CurrencyType.VersusCoin, 5)));
        var reward = JsonConvert.DeserializeObject<DBReward<DBCoin>>("""{"amount":7,"data":{"id":1,"name":"Gold"}}""")!;
        Assert.Equal((7, "Gold"), (reward.amount, reward.data!.name));

        var settings = new DBOptionalItemOverrideSettings();
        // Each class keeps the item id under a different member name, and the shared interface
        // maps them all to ItemId and Settings. Code that applies overrides can then treat them
        // alike.
        IOverrideOutfitItemData[] overrides =
        [
            new DBOptionalOutfitItem { optionalItemId = 5, overrideSettings = settings },
            new DBAutomaticallyEquippedOutfitItem { itemId = 5, overrideSettings = settings },
            new DBSkinOptionalItems { OutfitItemId = 5, settings = settings },
        ];
        Assert.All(overrides, o => Assert.Equal((5, settings), (o.ItemId, o.Settings)));
        Assert.DoesNotContain("ItemId", JsonConvert.SerializeObject(overrides[0])); // the keys stay the backend's
        var training = new Kelvorn.Protocol.Records.ServerTrainingData((int)AttributeType.Power, 4);
        Assert.Equal("""{"AttributeType":1,"Amount":4}""", JsonConvert.SerializeObject(training));
    }

    [Fact]
    public void CharacterLookups()
    {
        var c = new DBCharacterData
        {
            transformations =
            {
                new DBInventoryTransformation(7, 1) { enabled = true },
                new DBInventoryTransformation(7, 2) { enabled = false },
                new DBInventoryTransformation(7, 3) { enabled = true },
            },
        };
        // Lists the second constructor argument of the enabled entries in list order, so the
        // disabled 2 is left out.
        Assert.Equal(new[] { 1, 3 }, c.GetEquippedTransformations());
        Assert.True(c.CanUnequipTransformation());
        // With 1 and 3 enabled, one may be taken off; once 3 is disabled only 1 remains, and the
        // last one must stay.
        c.transformations[2].enabled = false;
        Assert.False(c.CanUnequipTransformation());
        // This holds although the entry for 2 is disabled, so being in the list is enough and the
        // enabled flag plays no part.
        Assert.True(c.AlreadyEquipped(7, 2));

        var npc = new DBNPC { shopStorages = { new() { storageId = 12, storageStage = 1 }, new() { storageId = 12, storageStage = 3 }, new() { storageId = 12, storageStage = 4 } } };
        // The stage must be strictly greater: above 2 the answer is 3 rather than 4, and above 4
        // there is none.
        Assert.Equal(3, npc.GetStorageGreaterThan(12, 2)!.storageStage);
        Assert.Null(npc.GetStorageGreaterThan(12, 4));
    }

    [Fact]
    public void InventoryChangesNeverCreateCurrenciesAndMoveUpdatedCharactersLast()
    {
        var inv = new DBInventory();
        inv.UpdateCoinInventory(new() { new DBCurrencyData { coin_id = 1, amount = 5 } });
        // Local amounts are added to coins already held, so 5 + 10 gives 15. Coin 9 here and coin
        // 4 on the next line are not held, so both are ignored, and GetUserCoin answers 0 for a
        // missing coin.
        inv.UpdateLocalCoinInventory(new[] { new DBCurrencyData { coin_id = 1, amount = 10 }, new DBCurrencyData { coin_id = 9, amount = 2 } });
        inv.IncrementCoin(4, 100);
        Assert.Equal((15, 0, 1), (inv.GetUserCoin(1), inv.GetUserCoin(9), inv.coins.Count));

        // The list starts as 1, 2. Updating 1 takes out the old entry and appends the new one,
        // giving 2, 1; the unknown 3 is then appended. Code that relies on a position in this list
        // must allow for that.
        inv.UpdateInventory(new List<DBCharacterData> { new() { character_id = 1 }, new() { character_id = 2 } });
        inv.UpdateInventory(new DBCharacterData { character_id = 1, level = 9 });
        inv.UpdateInventory(new DBCharacterData { character_id = 3 });
        Assert.Equal(new[] { 2, 1, 3 }, inv.characters.Select(c => c.character_id));
        Assert.Equal(9, inv.GetCharacter(1)!.level);
    }

    [Fact]
    public void CopiedItemSettingsLeaveTheDownloadedItemUnchanged()
    {
        // The copy gets its own shape maps, colors and layer color settings, so edits to them stay
        // out of the original. The availableDepths list is the exception: both sides hold the same
        // instance, and a change to it shows in both.
        var depths = new List<int> { 0, 1 };
        var original = new DBItemSettings { availableVersions = { 0 }, shapeMaps = { new DBShapeMap { id = 0, colors = { 1 }, availableDepths = depths, layers = { new DBLayer { colorSettings = new() { allowedColors = { 3 } } } } } } };
        var copy = new DBItemSettings(original);
        copy.shapeMaps[0].canChangeColor = true;
        copy.shapeMaps[0].colors.Add(2);
        copy.shapeMaps[0].layers[0].colorSettings!.allowedColors.Add(4);
        Assert.False(original.shapeMaps[0].canChangeColor);
        Assert.Single(original.shapeMaps[0].colors);
        Assert.Single(original.shapeMaps[0].layers[0].colorSettings!.allowedColors);
        Assert.Same(depths, copy.shapeMaps[0].availableDepths);

        var lines = new List<string>();
        void Listen(string l) => lines.Add(l);
        // Log.Line is a static event that outlives the test, so the handler is removed in the
        // finally block; otherwise it would go on collecting lines from other tests.
        Log.Line += Listen;
        try
        {
            // Lookup goes by id first and by position second. 5 matches an id and logs nothing; 1
            // matches no id, so the map at index 1 (id 9) is returned and a line is logged; 7 is
            // neither an id nor a valid index and gives null.
            var byPosition = new DBItemSettings { shapeMaps = { new DBShapeMap { id = 5 }, new DBShapeMap { id = 9 } } };
            Assert.Equal(5, byPosition.GetShapeMap(5)!.id);
            Assert.Empty(lines);
            Assert.Equal(9, byPosition.GetShapeMap(1)!.id);
            Assert.Contains("<color=red> 2 1</color>", lines);
            Assert.Null(byPosition.GetShapeMap(7));
        }
        finally
        {
            Log.Line -= Listen;
        }
    }
}
