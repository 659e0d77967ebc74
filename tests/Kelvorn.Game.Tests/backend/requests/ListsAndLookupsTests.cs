/*
 * Checks what the request wrappers store for later lookups and what they only hand to the caller.
 * Each test signs in its own user on the shared backend, makes wrappers with RequestSession.Make
 * and runs each request to its end with Call before looking at the wrapper's lists or the
 * session's inventory. Several tests first make the local state differ from the server's, by
 * emptying a list or adding a marker, so that the result shows whether a reply was stored, merged
 * or ignored. Those steps depend on their order.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Newtonsoft.Json.Linq;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Tests.Backend.Requests;

/// <summary>What the wrappers keep (mission lists, the wheel list, the item tables), the text replies, and list updates that keep or replace.</summary>
public sealed class ListsAndLookupsTests : IClassFixture<RequestBackend>
{
    private readonly RequestBackend _backend;

    public ListsAndLookupsTests(RequestBackend backend) => _backend = backend;

    /// <summary>
    /// The first value picks the request in the switch below, the second is the property its reply
    /// must have at the top level. A new row needs a matching arm, or the test throws
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, string> TextReplies => new()
    {
        { "character prices", "prices" },
        { "technique prices", "prices" },
        { "transformation prices", "prices" },
        { "character transformations", "transformations" },
        { "skin prices", "prices" },
        { "upgrade prices", "prices" },
        { "points home", "distributable_attributes" },
    };

    [Theory]
    [MemberData(nameof(TextReplies))]
    public void TextRepliesReachTheCallerWhole(string which, string member)
    {
        using var s = _backend.NewSession();
        var c = s.Make<DBCharacterController>();
        string? text = null;
        Action<string> got = t => text = t;
        // Each arm stores the text before it calls ok, because ok is what lets Call return and the
        // text is parsed right after.
        Action<Action, Action<DBRequestError>> start = which switch
        {
            "character prices" => (ok, fail) => c.GetCharacterPrices(2, t => { got(t); ok(); }, fail),
            "technique prices" => (ok, fail) => c.GetTechniquePrices(1, 3, t => { got(t); ok(); }, fail),
            "transformation prices" => (ok, fail) => c.GetTransformationPrices(1, 2, 0, t => { got(t); ok(); }, fail),
            "character transformations" => (ok, fail) => c.GetCharacterTransformations(1, t => { got(t); ok(); }, fail),
            "skin prices" => (ok, fail) => s.Make<DBSkinController>().GetSkinPrices(1, 12, t => { got(t); ok(); }, fail),
            "upgrade prices" => (ok, fail) => s.Make<DBUpgradeController>().GetUpgradePrices(1, AttributeType.Speed, t => { got(t); ok(); }, fail),
            "points home" => (ok, fail) => s.Make<DBPointsDistributionController>().GetHome(1, t => { got(t); ok(); }, fail),
            _ => throw new ArgumentException(which),
        };
        string before = s.Snapshot();
        Assert.True(s.Call(start).Succeeded);
        Assert.NotNull(JObject.Parse(text!)[member]);
        // These requests only read, so neither the inventory nor the signed-in state may change,
        // nor may the journal grow.
        Assert.Equal(before, s.Snapshot());
    }

    [Fact]
    public void MissionListsStartEmptyAndFollowTheirReplies()
    {
        using var s = _backend.NewSession();
        var missions = s.Make<DBMissionController>();
        // Before any request the lookups answer false and null instead of throwing.
        Assert.False(missions.HasAccountMission(1));
        Assert.Null(missions.GetAccountMission(1));

        Assert.True(s.Call((ok, fail) => missions.RequestGeneralMissions(_ => ok(), fail)).Succeeded);
        Assert.Equal(1, missions.GetAccountMission(1)!.mission!.id);
        // One general request fills both the account list and the character list.
        Assert.NotNull(missions.characterMissions);

        List<DBMissionData>? listed = null;
        // Keeps the reference, so that Same can tell an untouched list from a new one with equal
        // content.
        var kept = missions.characterMissions;
        Assert.True(s.Call((ok, fail) => missions.RequestCharacterMissions(1, l => { listed = l; ok(); }, fail)).Succeeded);
        Assert.Contains(listed!, m => m.mission!.id == 57);
        Assert.Same(kept, missions.characterMissions); // the per-character list is handed over, not stored

        // The short form still stores characters, coins and statistics before calling back.
        Assert.True(s.Call((ok, fail) => missions.InitializeCharacterMission(23, 1, _ => ok(), fail)).Succeeded);
        // Reports one knock-out by character 1 as a game server does, between starting mission 23
        // and completing it.
        _backend.ServerWrite("server/missionProgress", new JObject { ["event_id"] = "ko", ["user_id"] = s.UserId, ["character_id"] = 1, ["objective"] = "ko" });
        // Empties only the local list, so a character seen in the completion callback must have
        // come from that reply.
        s.Inventory.UpdateInventory(new List<DBCharacterData>());
        int? charactersSeen = null;
        // The count is taken inside the callback; read after Call, it would not show whether
        // storing came first.
        Assert.True(s.Call((ok, fail) => missions.CompleteCharacterMission(23, 1, l => { charactersSeen = s.Inventory.characters.Count; ok(); }, fail)).Succeeded);
        Assert.Equal(1, charactersSeen);
        // Matches by prefix because Note appends the gold and character counts. Exactly one entry
        // also means that starting the mission wrote no statistics.
        Assert.Single(s.Auth.Journal, j => j.StartsWith("statistics"));
    }

    [Fact]
    public void TheWheelListIsCachedAndASpinUpdatesCoinsButNotTheCache()
    {
        using var s = _backend.NewSession();
        var events = s.Make<DBEventsController>();
        // The clock belongs to the shared backend, so the added day remains for tests of this
        // class that run later.
        s.Clock.Advance(TimeSpan.FromDays(1)); // the free spin of a new account is a day away at most
        Assert.True(s.Call((ok, fail) => events.RequestLuckyWheels((_, _) => ok(), fail)).Succeeded);
        var cached = events.CachedLuckyWheel;
        Assert.Equal(1, cached.Wheels!.Single().id);

        (DBTime Time, DBLuckyWheelReward Reward, bool Update, int Type)? spin = null;
        Assert.True(s.Call((ok, fail) => events.RequestStartLuckyWheels(1, "freeSpin", (t, r, u, k) => { spin = (t, r, u, k); ok(); }, fail)).Succeeded);
        Assert.Equal(DBEventsController.RewardTypeCoins, spin!.Value.Type);
        // The reward names its coin only through the icon: "coin_2" is coin 2, compared with the
        // starting diamonds, and anything else counts as coin 1, gold. A "coin_2" reward of 50
        // must give StartDiamonds + 50.
        int coinId = spin.Value.Reward.icon_hash == "coin_2" ? 2 : 1;
        int before = coinId == 1 ? s.StartGold : s.StartDiamonds;
        Assert.Equal(before + spin.Value.Reward.amount, s.Inventory.GetUserCoin(coinId));
        // The spin's new time and reward go to the callback only; the cache still holds the reply
        // of RequestLuckyWheels.
        Assert.Equal(cached, events.CachedLuckyWheel);

        string snapshot = s.Snapshot();
        // The clock has not moved since the first spin, so the free spin is refused and nothing
        // may change.
        var again = s.Call((ok, fail) => events.RequestStartLuckyWheels(1, "freeSpin", (_, _, _, _) => ok(), fail));
        Assert.Equal(2, again.Error!.GetErrorParam("spin_hash")!.code);
        Assert.Equal(snapshot, s.Snapshot());
    }

    [Fact]
    public void ItemPricesAreReplacedWholeAndLookupsTakeTheFirstMatch()
    {
        using var s = _backend.NewSession();
        var items = s.Make<DBItemController>();
        // The pair is coin id and price; (0, 0) means that no price is known.
        Assert.Equal((0, 0), items.GetFirstItemPrice(3));
        Assert.False(items.IsOutfitItemPricesDownloaded);

        Assert.True(s.Call((ok, fail) => items.GetAllItemPrices(_ => ok(), fail)).Succeeded);
        Assert.True(items.IsItemPricesDownloaded);
        Assert.Equal((1, 450), items.GetFirstItemPrice(3));
        Assert.Equal(8, items.itemPrices.Count);

        // This reply fills the same itemPrices list and replaces it whole. Item 3 therefore goes
        // from (1, 450) back to (0, 0), and a caller needing the full table must request it again.
        Assert.True(s.Call((ok, fail) => items.GetOutfitItemPrices(5, _ => ok(), fail)).Succeeded);
        Assert.All(items.itemPrices, p => Assert.Equal(5, p.item_id));
        Assert.Equal((0, 0), items.GetFirstItemPrice(3));

        Assert.True(s.Call((ok, fail) => items.GetOutfitItemDatabase(_ => ok(), fail)).Succeeded);
        Assert.True(items.IsOutfitItemPricesDownloaded);
        var item = items.GetOutfitItem(3)!;
        // All three lookups return the same stored object, not copies, so a change made through
        // one is seen by the others.
        Assert.Same(item, items.GetOutfitItemByShapeId(item.shapeId));
        Assert.Same(item, items.GetOutfitItemByItemId(item.itemId));
        Assert.Equal((item.prices[0].coin_id, item.prices[0].price), items.GetFirstOutfitItemPrice(3));
        // Clearing the stored item's own list covers an item that exists without prices; id 999
        // covers an item that is not found. Both give (0, 0).
        item.prices.Clear();
        Assert.Equal((0, 0), items.GetFirstOutfitItemPrice(3));
        Assert.Equal((0, 0), items.GetFirstOutfitItemPrice(999));
    }

    [Fact]
    public void ListsFromRewardsReplaceOwnedCharactersOnlyWhenTheyHoldAny()
    {
        using var s = _backend.NewSession();
        var bp = s.Make<DBBattlePassController>();
        var missions = s.Make<DBMissionController>();
        Assert.True(s.Call((ok, fail) => missions.InitializeMission(1, _ => ok(), fail)).Succeeded);
        // The match is recorded while mission 1 is open, since a finished match is what lets it be
        // completed.
        _backend.RecordFinishedMatch(s.UserId);
        Assert.True(s.Call((ok, fail) => missions.CompleteMission(1, (_, _) => ok(), fail)).Succeeded);
        Assert.True(s.Call((ok, fail) => bp.RequestPurchaseBattlePass(1, BattlePassLicense.BasicLicense, (int)CurrencyType.Gold, ok, fail)).Succeeded);

        // Step 2 grants no character: a marker left in the local list survives.
        var marker = new DBCharacterData { character_id = 77 };
        // Character 77 exists only in this local list. A list taken from the server cannot contain
        // it, so losing the marker reveals a replacement.
        s.Inventory.characters.Add(marker);
        // Step 2 is used because TestSeed makes basic step 1 grant character 2, which would bring
        // a character list with it.
        Assert.True(s.Call((ok, fail) => bp.RequestBattlePassReward(1, BattlePassLicense.BasicLicense, 2, ok, fail)).Succeeded);
        Assert.Contains(marker, s.Inventory.characters);

        // A redeem code without characters keeps them; one with characters replaces the list.
        var codes = s.Make<DBCodeHandler>();
        Assert.True(s.Call((ok, fail) => codes.RequestRescueCode("WELCOME2026", _ => ok(), fail)).Succeeded);
        Assert.Contains(marker, s.Inventory.characters);
        Assert.True(s.Call((ok, fail) => codes.RequestRescueCode("FRIENDS-OF-TOVAK", _ => ok(), fail)).Succeeded);
        // The second code's list holds characters 1 and 2 and takes the place of the old one, so
        // marker 77 is gone.
        Assert.Equal(new[] { 1, 2 }, s.Inventory.characters.Select(c => c.character_id).Order());
    }

    [Fact]
    public void RepliesAboutCharactersNotListedHereAddOrSkipAsEachOperationSays()
    {
        using var s = _backend.NewSession();
        var characters = s.Make<DBCharacterController>();
        Assert.True(s.Call((ok, fail) => characters.PurchaseTransformation(1, 2, 0, (int)CurrencyType.Gold, (_, _) => ok(), fail)).Succeeded);
        // The server still owns character 1, so the next requests succeed although no local record
        // exists for them to update.
        s.Inventory.UpdateInventory(new List<DBCharacterData>());

        string? text = null;
        Assert.True(s.Call((ok, fail) => characters.EnableTransformation(1, 1, 0, t => { text = t; ok(); }, fail)).Succeeded);
        // EnableTransformation updates a listed character only: with none listed it adds nothing,
        // yet the caller still gets the text.
        Assert.Empty(s.Inventory.characters);
        Assert.Contains("transformations", text);

        // This operation adds the character from its reply when it is missing. The skin step below
        // relies on that, as it looks up character 1 again.
        Assert.True(s.Call((ok, fail) => characters.SetCharacterTransformationId(1, 1, _ => ok(), fail)).Succeeded);
        Assert.Equal(1, s.Inventory.characters.Single().character_id);

        // The server holds the skin but the local record does not: nothing is stored, the caller still hears back.
        s.Inventory.GetCharacter(1)!.skins.Clear();
        Assert.True(s.Call((ok, fail) => s.Make<DBSkinController>().RequestSaveCustomSkin(1, 11, 1, new Kelvorn.Game.Look.Outfit.SkinModification(), ok, fail)).Succeeded);
        Assert.Empty(s.Inventory.GetCharacter(1)!.skins);
    }
}
