/*
 * Drives the buying and equipping calls over HTTP and checks the status, the error code and what
 * is left stored. The backend is shared by the whole class, so each test makes its own account and
 * gives it the coins, level or cards it needs through the fixture before it buys. Results are read
 * back through user/getUpdatedUserData or by SQL, since a reply alone would not show that a
 * refusal changed nothing. Races are made either by sending many requests at once or by holding
 * the database writer.
 */
using System.Net;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

public sealed class PurchaseTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture _b;

    public PurchaseTests(BackendFixture b) => _b = b;

    /// <summary>
    /// A row is skin, paying coin, gold held and expected code. Coin 1 is gold and is the balance
    /// set in every row, so the row that pays with coin 3 shows that 99999 gold does not help when
    /// the skin has no price in that coin.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 10, 2)]    // skin 12 costs 800 gold: 10 is not enough
    [InlineData(12, 3, 99999, 1)] // skin 12 is not sold for versus coins
    [InlineData(11, 1, 99999, 3)] // skin 11 comes with the character
    public async Task RefusedSkinPurchasesChangeNothing(int skinId, int coinId, long gold, int code)
    {
        var (token, login) = await _b.NewAccount();
        await _b.SetCoins(_b.UserId(login), 1, gold);
        // Level 5 is enough for skin 12 to be sold in the tests below, so the level is not what
        // refuses these purchases.
        await _b.SetCharacterLevel(_b.UserId(login), 1, 5);
        var reply = await _b.Post("skin/purchaseSkin", token, ("character_id", 1), ("skin_id", skinId), ("coin_id", coinId));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, reply.Status);
        Assert.Equal(code, (int)reply.Body["errors"]![0]!["code"]!);
        var after = await _b.Get("user/getUpdatedUserData", token, ("character_id", 1));
        Assert.Equal(gold, BackendFixture.Coin(after.Body["coins"]!, 1));
        // The one skin left is the one the character came with. A purchase of skin 12 that went
        // through in spite of its error reply would make two.
        Assert.Single(after.Body["character"]!["skin_inventories"]!);
    }

    /// <summary>
    /// A row is character, paying coin, gold held and expected code. These codes are the upgrade
    /// call's own: 3 means too little gold here, while the skin call above gives 2 for that.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 99999, 1)] // the character is not owned
    [InlineData(1, 3, 99999, 2)] // the upgrade is not sold for versus coins
    [InlineData(1, 1, 10, 3)]    // 200 gold for the first level: 10 is not enough
    public async Task RefusedUpgradePurchasesGiveTheirOwnCodesAndChangeNothing(int characterId, int coinId, long gold, int code)
    {
        var (token, login) = await _b.NewAccount();
        await _b.SetCoins(_b.UserId(login), 1, gold);
        // The price is asked for character 1 in every row, also where the purchase then names
        // character 2. It pins index 1 at 200 gold, the number that makes 10 gold too little and
        // 99999 plenty.
        var price = await _b.Get("upgrade/getUpgracePrice", token, ("character_id", 1), ("upgrade_id", 1));
        Assert.Equal(1, (int)price.Body["upgrade_index"]!);
        Assert.Contains(price.Body["prices"]!, p => (int)p["coin_id"]! == 1 && (int)p["price"]! == 200);
        var reply = await _b.Post("upgrade/purchaseUpgrade", token, ("character_id", characterId), ("upgrade_id", 1), ("coin_id", coinId));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, reply.Status);
        Assert.Equal(code, (int)reply.Body["errors"]![0]!["code"]!);
        var after = await _b.Get("user/getUpdatedUserData", token, ("character_id", 1));
        Assert.Equal(gold, BackendFixture.Coin(after.Body["coins"]!, 1));
        Assert.Empty(after.Body["character"]!["upgrade_inventories"]!);
    }

    [Fact]
    public async Task ABoughtSkinCostsItsPriceOnceEvenWhenAskedForTwentyTimesAtOnce()
    {
        var (token, login) = await _b.NewAccount();
        await _b.SetCoins(_b.UserId(login), 1, 5000);
        await _b.SetCharacterLevel(_b.UserId(login), 1, 5);
        // The requests are started together and awaited only as a group, so they compete for the
        // same purchase. Awaiting them one by one would only test the plain repeat.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            _b.Post("skin/purchaseSkin", token, ("character_id", 1), ("skin_id", 12), ("coin_id", 1))));
        var ok = Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
        // The nineteen losers must get code 3 on skin_id, the code for a skin already owned, and
        // not the one for lacking coins: 4200 gold would still pay for another.
        Assert.All(replies.Where(r => r != ok), r => Assert.Equal(3, r.FirstFieldCode("skin_id")));
        // 5000 less 800 once is 4200. A second charge would leave 3400.
        Assert.Equal(4200, BackendFixture.Coin(ok.Body["coins"]!, 1));
        Assert.Contains(ok.Body["character"]!["skin_inventories"]!, s => (int)s["skin_id"]! == 12);
    }

    [Fact]
    public async Task AnEquipCheckedOnAReadIsMadeAgainWhenTheCharacterChangedBeforeItIsStored()
    {
        var (token, login) = await _b.NewAccount();
        long user = _b.UserId(login);
        await _b.SetCoins(user, 1, 5000);
        await _b.SetCharacterLevel(user, 1, 5);
        Assert.Equal(HttpStatusCode.OK, (await _b.Post("skin/purchaseSkin", token, ("character_id", 1), ("skin_id", 12), ("coin_id", 1))).Status);
        // The writer is held while the equip reads the character; the write that holds it then changes the character,
        // so the equip's store comes after a change it did not see.
        using var holding = new ManualResetEventSlim();
        // Keeps the write below inside the writer until the test lets it go. Its wait ends after
        // 30 seconds, so a test that fails before hold.Set does not block the writer for good.
        using var hold = new ManualResetEventSlim();
        var change = _b.Database.WriteAsync(db =>
        {
            // Tells the test that this write now has the writer. From here on other writes have to
            // queue behind it.
            holding.Set();
            hold.Wait(TimeSpan.FromSeconds(30));
            var text = db.Scalar<string>("SELECT data FROM characters WHERE user_id = $u AND character_id = 1", ("$u", user))!;
            var record = JObject.Parse(text);
            // Moves the level from 5 to 7 in the stored JSON, a field the equip does not touch. A
            // lost update would therefore be seen in the level.
            record["statistics"]!["level"] = 7;
            return db.Exec("UPDATE characters SET data = $d WHERE user_id = $u AND character_id = 1", ("$d", record.ToString(Newtonsoft.Json.Formatting.None)), ("$u", user));
        });
        Assert.True(holding.Wait(TimeSpan.FromSeconds(30)));
        var equip = _b.Post("skin/equipSkin", token, ("character_id", 1), ("skin_id", 12));
        // Waits until the equip's store stands in the queue, which means its read is already done
        // and saw level 5. Letting the writer go sooner could let the equip read level 7, and the
        // race would not happen. After 30 seconds the test goes on regardless.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (_b.Database.QueuedWrites == 0 && waited.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(1);
        hold.Set();
        // Awaited before the equip's reply so that a failure inside the held write is raised here,
        // and not seen later as a wrong level.
        await change;
        var reply = await equip;
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(12, (int)reply.Body["skin_id"]!);
        var after = (await _b.Get("user/getUpdatedUserData", token, ("character_id", 1))).Body["character"]!;
        Assert.Equal(12, (int)after["skin_id"]!);
        // Skin 12 together with level 7 shows that neither write undid the other. An equip stored
        // from its stale read would have put level 5 back.
        Assert.Equal(7, (int)after["statistics"]!["level"]!);
        // Two skins: 11, which the character came with, and 12, bought above.
        Assert.Equal(2, after["skin_inventories"]!.Count());
        // An equip nothing raced is stored from the read, and its reply is the character as stored.
        var again = await _b.Post("skin/equipSkin", token, ("character_id", 1), ("skin_id", 11));
        var stored = (await _b.Get("user/getUpdatedUserData", token, ("character_id", 1))).Body["character"]!;
        Assert.Equal(11, (int)stored["skin_id"]!);
        Assert.True(JToken.DeepEquals(stored, again.Body), again.Body.ToString());
    }

    [Fact]
    public async Task FiftyConcurrentPurchasesWithCoinsForTenSucceedTenTimes()
    {
        var (token, login) = await _b.NewAccount();
        // 4500 gold pays for exactly ten single items, so the fifty requests below must split into
        // ten sales and forty refusals.
        await _b.SetCoins(_b.UserId(login), 1, 10 * 450); // item 3 costs 450 gold
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ =>
            _b.Post("item/purchaseItem", token, ("item_id", 3), ("coin_id", 1), ("amount", 1))));
        Assert.Equal(10, replies.Count(r => r.Status == HttpStatusCode.OK));
        // Code 2 on coin_id is the refusal for lacking coins. Another code or a server error among
        // the forty would fail here.
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal(2, r.FirstFieldCode("coin_id")));
        var coins = _b.Database.Read(db => db.Scalar<long>("SELECT amount FROM coins WHERE user_id = $u AND coin_id = 1", ("$u", _b.UserId(login))));
        // Ten sales take 4500 and leave 0. An eleventh would have taken the balance to -450, and a
        // sale not charged would leave 450 or more.
        Assert.Equal(0, coins);
    }

    [Fact]
    public async Task CharactersAreBoughtWithCoinsOrCardsWithinTheirRules()
    {
        var (token, login) = await _b.NewAccount();
        long user = _b.UserId(login);
        var low = await _b.Post("character/purchaseCharacter", token, ("character_id", 3), ("coin_id", 1));
        Assert.Equal(5, low.FirstFieldCode("character_id"));

        var bought = await _b.Post("character/purchaseCharacter", token, ("character_id", 2), ("coin_id", 1));
        Assert.Equal(HttpStatusCode.OK, bought.Status);
        // The comparison goes by order too, so the reply must list character 1 before the new one.
        Assert.Equal(new[] { 1, 2 }, bought.Body["characters"]!.Select(c => (int)c["character_id"]!));
        // 5000 + 100 - 2000 = 3100. This account keeps its starting coins, unlike the tests that
        // call SetCoins, so the daily gift has to be counted in.
        Assert.Equal(5000 + 100 - 2000, BackendFixture.Coin(bought.Body["coins"]!, 1)); // start, daily gift, price
        var twice = await _b.Post("character/purchaseCharacter", token, ("character_id", 2), ("coin_id", 1));
        Assert.Equal(3, twice.FirstFieldCode("character_id"));

        // Changes the level in the users row, which is the account's own and not the level kept in
        // a character's data. With it at 10, the next refusal is about cards, code 2 on card_id.
        await _b.Database.WriteAsync(db => db.Exec("UPDATE users SET statistics = json_set(statistics, '$.level', 10) WHERE id = $u", ("$u", user)));
        var noCards = await _b.Post("character/purchaseCharacterUsingCard", token, ("character_id", 4));
        Assert.Equal(2, noCards.FirstFieldCode("card_id"));
        await _b.SetCards(user, 104, 25);
        var withCards = await _b.Post("character/purchaseCharacterUsingCard", token, ("character_id", 4));
        Assert.Equal(HttpStatusCode.OK, withCards.Status);
        // 25 cards were given and 5 are left, so character 4 took 20.
        Assert.Equal(5, (int)withCards.Body["inventory_cards"]![0]!["amount"]!);
        Assert.Contains(withCards.Body["inventory_characters"]!, c => (int)c["character_id"]! == 4);
    }

    [Fact]
    public async Task TransformationStepsAreBoughtInOrderAndTechniquesEquipOnlyWhenOwned()
    {
        var (token, login) = await _b.NewAccount();
        var start = await _b.Get("character/getCharacterTransformations", token, ("character_id", 1));
        var baseStep = Assert.Single(start.Body["transformations"]!);
        // A new character already has transformation 1 at index 0, so the counts below start from
        // one.
        Assert.Equal((1, 0), ((int)baseStep["transformation_id"]!, (int)baseStep["transformation_index"]!));
        // Index 1 is asked for while index 0 of transformation 2 is not owned, which gives code 2.
        // Buying index 0 next then works on the starting coins.
        var skip = await _b.Post("character/purchaseTransformationNew", token, ("character_id", 1), ("transformation_id", 2), ("transformation_index", 1), ("coin_id", 1));
        Assert.Equal(2, skip.FirstFieldCode("transformation_index"));
        var first = await _b.Post("character/purchaseTransformationNew", token, ("character_id", 1), ("transformation_id", 2), ("transformation_index", 0), ("coin_id", 1));
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(2, first.Body["transformations"]!.Count());
        // A step bought already has its own code, not the one for lacking coins.
        var again = await _b.Post("character/purchaseTransformationNew", token, ("character_id", 1), ("transformation_id", 2), ("transformation_index", 0), ("coin_id", 1));
        Assert.Equal(Endpoints.CharacterEndpoints.StepAlreadyOwned, again.FirstFieldCode("transformation_index"));
        // The step's turn has come now that index 0 is owned, but the answer is code 5. The same
        // request passes once the character is at level 10, so the level alone was missing.
        var early = await _b.Post("character/purchaseTransformationNew", token, ("character_id", 1), ("transformation_id", 2), ("transformation_index", 1), ("coin_id", 2));
        Assert.Equal(5, early.FirstFieldCode("transformation_index"));
        await _b.SetCharacterLevel(_b.UserId(login), 1, 10);
        var next = await _b.Post("character/purchaseTransformationNew", token, ("character_id", 1), ("transformation_id", 2), ("transformation_index", 1), ("coin_id", 2));
        Assert.Equal(HttpStatusCode.OK, next.Status);
        Assert.Equal(3, next.Body["transformations"]!.Count());

        // Sent as raw JSON because the body holds an array of objects. The same text is sent again
        // after the purchase, so owning the technique is the only difference between the refusal
        // and the success.
        string equipUnowned = """{"character_id":1,"inventory_transformation_id":1,"equip_techniques":[{"technique_id":3,"slot_id":3}],"unequip_techniques":[]}""";
        var refused = await _b.Send(HttpMethod.Post, "character/equipCharacterTechniques", token, json: equipUnowned);
        // This call's errors are read from inside data, while the skin and upgrade refusals above
        // are read from errors at the top of the body.
        Assert.Equal("technique_id", (string)refused.Body["data"]!["errors"]![0]!["field"]!);
        Assert.Equal(4, (int)refused.Body["data"]!["errors"]![0]!["code"]!);
        var bought = await _b.Post("character/purchaseCharacterTechnique", token, ("character_id", 1), ("technique_id", 3), ("coin_id", 1));
        Assert.True(bought.Status == HttpStatusCode.OK, bought.Body.ToString());
        var equipped = await _b.Send(HttpMethod.Post, "character/equipCharacterTechniques", token, json: equipUnowned);
        Assert.Equal(HttpStatusCode.OK, equipped.Status);
        var slots = equipped.Body["character"]!["transformation_inventories"]![0]!["equipped_techniques"]!;
        // Single fails if slot 3 is missing or listed twice, so this also checks that the slot was
        // filled and not added a second time.
        Assert.Equal(3, (int)slots.Single(s => (int)s["techniques_slots_id"]! == 3)["technique"]!["id"]!);
    }

    [Fact]
    public async Task ASkinSaveWearingAPieceNotOwnedIsRefusedAndStoresNothing()
    {
        var (token, login) = await _b.NewAccount();
        long user = _b.UserId(login);
        // Returns the stored text unparsed, so that the comparison after the refusals covers the
        // whole character and not just the fields a reply shows.
        string Stored() => _b.Database.Read(db => db.Scalar<string>("SELECT data FROM characters WHERE user_id = $u AND character_id = 1", ("$u", user)))!;
        // The item is put into the JSON without quotes of its own. Passing 3 makes a number, and a
        // 3 with quotes around it makes a string.
        static string Wearing(string item) => "{\"additionalElements\":[{\"ItemId\":" + item + ",\"key\":\"p\"}],\"removedElements\":[]}";
        Task<BackendFixture.Reply> Save(string item) => _b.Post("skin/equipSkinChanges", token, ("character_id", 1), ("skin_id", 11), ("body_id", 1), ("data", Wearing(item)));

        // Piece 3 is sold for gold, and an id that is no whole number names no piece.
        string before = Stored();
        // The four forms are an unowned piece as a number, the same id as a string, a fraction and
        // a negative number. Reading the string or the fraction loosely must not let the save
        // through.
        foreach (string item in new[] { "3", "\"3\"", "3.5", "-1" })
        {
            var refused = await Save(item);
            Assert.Equal(4, refused.FirstFieldCode("data"));
        }
        Assert.Equal(before, Stored());

        // A piece sold for nothing is worn at once; piece 3 once bought.
        Assert.Equal(HttpStatusCode.OK, (await Save("1")).Status);
        Assert.Equal(HttpStatusCode.OK, (await _b.Post("item/outfitItem/purchaseOutfitItem", token, ("character_id", 1), ("skin_id", 11), ("outfit_item_id", 3), ("coin_id", 1))).Status);
        Assert.Equal(HttpStatusCode.OK, (await Save("3")).Status);
        // Piece 1 was saved just before, yet the first element is now 3: a save replaces the list
        // and does not append to it.
        Assert.Equal(3, (int)JObject.Parse(Stored()).SelectToken("skin_inventories[0].skin_customization_inventories.equipped_items.data.additionalElements[0].ItemId")!);
    }
}
