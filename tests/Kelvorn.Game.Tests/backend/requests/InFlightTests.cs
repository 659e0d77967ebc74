/*
 * Checks how purchases behave when several are outstanding, when they follow one another, and when
 * the caller passes no callbacks. Callbacks run while RequestSession.Pump drains the session's
 * queue on the test's thread, so the counters in Result need no locking. Each test signs in its
 * own user on the shared backend and compares the local inventory with recorded callbacks, with a
 * fresh read from the server, or with known prices.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Backend.Requests;

/// <summary>Calls in flight keep their own callbacks; replies apply in arrival order; possessions end as the server holds them.</summary>
public sealed class InFlightTests : IClassFixture<RequestBackend>
{
    private readonly RequestBackend _backend;

    public InFlightTests(RequestBackend backend) => _backend = backend;

    /// <summary>
    /// Records what one request's callbacks saw. An Order of 0 means no callback has run yet, and
    /// GoldSeen is written on success only.
    /// </summary>
    private sealed class Result
    {
        public int Successes;
        public int Failures;
        public DBRequestError? Error;
        public int GoldSeen;
        public int Order;
    }

    [Fact]
    public void CallsInFlightEachReachTheirOwnCallbackAndTheLastArrivalHoldsTheCoins()
    {
        using var s = _backend.NewSession();
        var skins = s.Make<DBSkinController>();
        var items = s.Make<DBItemController>();
        var characters = s.Make<DBCharacterController>();
        var skin = new Result();
        var item = new Result();
        var refused = new Result();
        var technique3 = new Result();
        var technique4 = new Result();
        // Successes and failures share this counter, so 5 means five callbacks in all. Should one
        // request call back twice, its own counts would no longer be (1, 0) or (0, 1).
        int arrivals = 0;
        // The gold is read inside the callback, so it shows the coins as they stood right after
        // that reply was applied.
        Action Ok(Result r) => () => { r.Successes++; r.GoldSeen = s.Gold; r.Order = ++arrivals; };
        Action<DBRequestError> Fail(Result r) => e => { r.Failures++; r.Error = e; r.Order = ++arrivals; };

        // Nothing drains the queue between these five calls, so no callback can run before the
        // last request has started.
        skins.PurchaseSkin(1, 12, (int)CurrencyType.Gold, Ok(skin), Fail(skin));
        items.PurchaseItem(3, (int)CurrencyType.Gold, 1, _ => Ok(item)(), Fail(item));
        skins.PurchaseSkin(1, 11, (int)CurrencyType.Gold, Ok(refused), Fail(refused)); // comes with the character
        characters.PurchaseTechnique(1, 3, (int)CurrencyType.Gold, _ => Ok(technique3)(), Fail(technique3));
        characters.PurchaseTechnique(1, 4, (int)CurrencyType.Gold, _ => Ok(technique4)(), Fail(technique4));
        s.Pump(() => arrivals == 5);

        foreach (var r in new[] { skin, item, technique3, technique4 }) Assert.Equal((1, 0), (r.Successes, r.Failures));
        Assert.Equal((0, 1), (refused.Successes, refused.Failures));
        Assert.Equal(3, refused.Error!.GetErrorParam("skin_id")!.code);

        // Every reply replaced the coins before its callback; the reply that arrived last decides what is kept.
        var last = new[] { skin, item, technique3, technique4 }.MaxBy(r => r.Order)!;
        // The refused purchase is left out because it records no gold. If it arrives fifth, the
        // success with Order 4 decides the expected coins.
        Assert.Equal(last.GoldSeen, s.Gold);
        // The skin and technique replies must update the one record of character 1; a second entry
        // for it would fail here.
        Assert.Single(s.Inventory.characters, c => c.character_id == 1);
    }

    [Fact]
    public void AfterASeriesOfPurchasesThePossessionsMatchWhatTheServerHolds()
    {
        using var s = _backend.NewSession();
        // The initializer runs from top to bottom and each Call waits for its reply, so character
        // 2 is bought before its skin 22 and its transformation are requested.
        var done = new List<Outcome>
        {
            s.Call((ok, fail) => s.Make<DBCharacterController>().PurchaseCharacter(2, (int)CurrencyType.Diamond, ok, fail)),
            s.Call((ok, fail) => s.Make<DBSkinController>().PurchaseSkin(2, 22, (int)CurrencyType.Gold, ok, fail)),
            s.Call((ok, fail) => s.Make<DBItemController>().PurchaseItem(5, (int)CurrencyType.Gold, 2, _ => ok(), fail)),
            s.Call((ok, fail) => s.Make<DBUpgradeController>().PurchaseUpgrade(1, AttributeType.Defense, (int)CurrencyType.Gold, ok, fail)),
            s.Call((ok, fail) => s.Make<DBChestManager>().PurchaseChest(1, (int)CurrencyType.Gold, ok, fail)),
            s.Call((ok, fail) => s.Make<DBCharacterController>().PurchaseTransformation(2, 2, 0, (int)CurrencyType.Diamond, (_, _) => ok(), fail)),
        };
        Assert.All(done, o => Assert.True(o.Succeeded, o.Error?.message));

        // These reads go straight through Conx, which has no access to the inventory, so they
        // cannot alter the local side they are compared with.
        string? coinsText = null, charactersText = null;
        Assert.True(s.Call((ok, fail) => s.Conx.GetRequest("user/getUpdatedUserData", new() { new("character_id", 1) }, t => { coinsText = t; ok(); }, fail)).Succeeded);
        Assert.True(s.Call((ok, fail) => s.Conx.GetRequest("user/getCharacters", new(), t => { charactersText = t; ok(); }, fail)).Succeeded);
        var serverCoins = JObject.Parse(coinsText!)["coins"]!.ToObject<List<DBCurrencyData>>()!;
        var serverCharacters = JObject.Parse(charactersText!)["characters"]!.ToObject<List<DBCharacterData>>()!;

        Assert.Equal(Json(serverCoins), Json(s.Inventory.coins));
        // Characters are sorted by id because the two lists may differ in order; lists inside a
        // character, and the coins above, must match in order too.
        Assert.Equal(Json(serverCharacters.OrderBy(c => c.character_id)), Json(s.Inventory.characters.OrderBy(c => c.character_id)));
        // The two diamond purchases, character 2 and its transformation, cost 180 together; the
        // other four are paid in gold.
        Assert.Equal(s.StartDiamonds - 100 - 80, s.Diamonds);
    }

    [Fact]
    public void ARequestWithoutCallbacksStillAppliesItsReply()
    {
        using var s = _backend.NewSession();
        s.Make<DBSkinController>().PurchaseSkin(1, 12, (int)CurrencyType.Gold);
        // With no callback to wait for, the pump watches the inventory itself. A reply that was
        // never applied would end in the 30-second assertion.
        s.Pump(() => s.Inventory.GetCharacter(1)!.GetSkin(12) != null);
        Assert.Equal(s.StartGold - 800, s.Gold);
    }

    /// <summary>
    /// Turns whole object graphs into text, so a difference in any serialized nested field fails
    /// the comparison.
    /// </summary>
    private static string Json(object value) => JsonConvert.SerializeObject(value);
}
