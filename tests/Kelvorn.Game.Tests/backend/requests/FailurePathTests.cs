
/*
 * Provokes failures in several controllers and checks what the caller sees: one failure callback,
 * no success callback, and local state equal to a snapshot taken beforehand. Each test opens its
 * own session on the shared backend, makes its controllers from it and runs the request through
 * Call, which counts the callbacks. The failures come from backend refusals, from a local
 * character list that does not match the reply, and from replies in the wrong shape. The last test
 * covers the ranking request limit.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.Tests.Backend.Requests;

/// <summary>
/// Every failure reaches the caller exactly once and changes nothing: the requests whose failures used to
/// be dropped, a storage reply for a character not owned here, and success replies that cannot be read.
/// </summary>
public sealed class FailurePathTests : IClassFixture<RequestBackend>
{
    private readonly RequestBackend _backend;

    public FailurePathTests(RequestBackend backend) => _backend = backend;

    /// <summary>
    /// Each name needs a matching arm in the switch below; one without an arm ends in the
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Dropped => new() { "battle pass prices", "hourly reward", "chest list", "chest boost" };

    [Theory]
    [MemberData(nameof(Dropped))]
    public void FailuresThatUsedToBeDroppedReachTheCaller(string which)
    {
        using var s = _backend.NewSession();
        var bp = s.Make<DBBattlePassController>();
        var hours = s.Make<DBHoursRewardController>();
        var chests = s.Make<DBChestManager>();
        string before = s.Snapshot();
        // The arms only build the request and nothing is sent until Call runs it, so the snapshot
        // above comes first. BoostChest has no success callback to pass on, which leaves ok unused
        // in its arm.
        Action<Action, Action<DBRequestError>> start = which switch
        {
            "battle pass prices" => (ok, fail) => bp.RequestBattlePassPrices(1, (BattlePassLicense)9, _ => ok(), fail),
            "hourly reward" => (ok, fail) => { s.Conx.Initialize(""); hours.RequestReward(_ => ok(), fail); },
            "chest list" => (ok, fail) => { s.Conx.Initialize(""); chests.GetChests(_ => ok(), fail); },
            "chest boost" => (ok, fail) => chests.BoostChest("no-such-chest", fail),
            _ => throw new ArgumentException(which),
        };

        var o = s.Call(start);

        Assert.Equal((0, 1), (o.Successes, o.Failures));
        // The cases fail for different reasons, so either status is accepted; the code and message
        // are printed if another one turns up.
        Assert.True(o.Error!.code is 401 or 422, o.Error.code + " " + o.Error.message);
        Assert.Equal(before, s.Snapshot());
    }

    [Fact]
    public void AStorageReplyForACharacterNotOwnedHereFailsClearlyAndStoresNothing()
    {
        using var s = _backend.NewSession();
        var storages = s.Make<DBStorageController>();
        s.Inventory.UpdateInventory(new List<DBCharacterData>()); // the local list is stale: character 1 is not in it
        // Taken after the list is emptied, since the test's own change would otherwise count as a
        // difference.
        string before = s.Snapshot();

        var o = s.Call((ok, fail) => storages.RequestUnlockCharacterStorage(1, "km1", 1, ok, fail));

        Assert.Equal((0, 1), (o.Successes, o.Failures));
        // This code is defined by the controller itself, which sets the case apart from a refusal
        // by the backend.
        Assert.Equal(DBStorageController.CharacterNotOwnedCode, o.Error!.code);
        Assert.Equal(before, s.Snapshot());
    }

    [Fact]
    public void ASuccessReplyThatCannotBeReadFailsAndChangesNothing()
    {
        using var s = _backend.NewSession();
        var bp = s.Make<DBBattlePassController>();
        var chests = s.Make<DBChestManager>();
        // Point the scene-set paths at endpoints whose replies have another shape.
        bp.URL_requestBattlePassPrices = "user/getCharacters";
        chests.URL_GetChests = "user/getCharacters";
        chests.URL_PurchaseChest = "advertising/getReward";
        // The paths are instance members, so redirecting them affects only the controllers made in
        // this test.
        string before = s.Snapshot();

        var prices = s.Call((ok, fail) => bp.RequestBattlePassPrices(1, BattlePassLicense.PremiumLicense, _ => ok(), fail));
        var list = s.Call((ok, fail) => chests.GetChests(_ => ok(), fail));
        var purchase = s.Call((ok, fail) => chests.PurchaseChest(1, (int)CurrencyType.Gold, ok, fail));

        // The endpoints do answer, so the failure arises while reading the reply. All three
        // requests must report it under the same code, and the purchase must leave no trace in the
        // local state.
        foreach (var o in new[] { prices, list, purchase })
        {
            Assert.Equal((0, 1), (o.Successes, o.Failures));
            Assert.Equal(DBReply.InvalidReplyCode, o.Error!.code);
        }
        Assert.Equal(before, s.Snapshot());
    }

    /// <summary>
    /// Character and user rankings count toward the same limit. The first request uses one place,
    /// which is why the loop starts at 1: with a limit of 3 it sends two more, and the next request
    /// gets 429.
    /// </summary>
    [Fact]
    public void ATooFrequentRankingIsRefusedWith429AndTheNamesTravelAsGiven()
    {
        using var s = _backend.NewSession();
        var ranking = s.Make<DBRankingController>();
        string? text = null;
        Assert.True(s.Call((ok, fail) => ranking.GetCharacterRanking("Experience", "Global", 1, t => { text = t; ok(); }, fail)).Succeeded);
        // The rows come as a bare array (none yet here).
        Assert.IsType<Newtonsoft.Json.Linq.JArray>(Newtonsoft.Json.Linq.JToken.Parse(text!));
        // The window's ordinary asking is answered; only asking past it is refused.
        for (int i = 1; i < Kelvorn.Backend.BackendLimits.Rankings.Count; i++)
            Assert.True(s.Call((ok, fail) => ranking.GetUserRanking("Kill", "Daily", _ => ok(), fail)).Succeeded);
        var again = s.Call((ok, fail) => ranking.GetUserRanking("Kill", "Daily", _ => ok(), fail));
        Assert.Equal(429, again.Error!.code);
        // Five seconds are enough for requests to be accepted again. The misspelled "Kills" is
        // then refused for its type, which shows that the name reaches the backend unaltered.
        s.Clock.Advance(TimeSpan.FromSeconds(5));
        var unknown = s.Call((ok, fail) => ranking.GetUserRanking("Kills", "Daily", _ => ok(), fail));
        Assert.Equal(1, unknown.Error!.GetErrorParam("type")!.code);
    }
}
