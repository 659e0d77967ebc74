/*
 * Sends malformed requests to the server's whole route table, and checks two rules of the account
 * data: coins stop at the largest int, and storage stages are won or bought in order. The tests
 * share one running server through the class fixture, but each makes its own account, so balances
 * and storages of one do not reach another.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>Requests of any shape on every path: refused with the error record, never a 5xx; sums that stop where the client's numbers do.</summary>
public sealed class HostileRequestTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture _b;

    public HostileRequestTests(BackendFixture b) => _b = b;

    /// <summary>
    /// Two hundred arrays inside one another, properly closed: the JSON is well formed and only its
    /// depth is unusual.
    /// </summary>
    private static readonly string Deep = string.Concat(Enumerable.Repeat("[", 200)) + new string(']', 200);

    /// <summary>Bodies no client sends: (content type, body).</summary>
    private static readonly (string Type, string Body)[] Shapes =
    {
        ("application/json", "null"),
        ("application/json", "[null,{}]"),
        ("application/json", Deep),
        ("application/json", """{"character_id":9223372036854775808,"coin_id":-9223372036854775809,"stage":1e308,"amount":"99999999999999999999"}"""),
        ("application/json", """{"character_id":null,"distributed_points":{"a":1},"equip_techniques":"x","equipped_transformations":[[1]],"unequip_techniques":[1]}"""),
        ("application/x-www-form-urlencoded; charset=no-such-charset", "character_id=1"),
        ("application/x-www-form-urlencoded", "character_id=1&character_id=2&coin_id=%ZZ&stage=%00"),
        ("multipart/form-data", "--x\r\n"),
        ("multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data\r\n\r\nv\r\n--x--\r\n"),
        ("text/plain", "\u0000\u0001{"),
    };

    [Fact]
    public async Task NoPathAnswersA5xxToAnyShapeOfRequest()
    {
        var (token, _) = await _b.NewAccount();
        // Failures are collected instead of asserted on the spot, so a single run names each route
        // and content type that went wrong.
        var failures = new List<string>();
        foreach (var (method, path) in _b.Server.Routes)
        {
            foreach (var (type, body) in Shapes)
            {
                // A GET has no body here, so its odd values travel in the query: a number too
                // large for an int, and %FF, which is not valid UTF-8 on its own.
                using var request = new HttpRequestMessage(new HttpMethod(method), path + (method == "GET" ? "?character_id=99999999999&code=%FF" : ""));
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                if (method == "POST")
                {
                    request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
                    // Added without validation so that the header goes out just as the shape
                    // spells it.
                    request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
                }
                using var response = await _b.Http.SendAsync(request);
                string text = await response.Content.ReadAsStringAsync();
                // A 4xx must also carry an integer at data.code. A 4xx body that is not a JSON
                // object makes the parse throw, which ends the test at once instead of joining the
                // list.
                if ((int)response.StatusCode >= 500) failures.Add($"{method} {path} [{type}]: {(int)response.StatusCode}");
                else if ((int)response.StatusCode >= 400 && JObject.Parse(text)["data"]?["code"]?.Type != JTokenType.Integer) failures.Add($"{method} {path}: no error record");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Without this an empty or shortened route table would let the loop pass while trying
        // little or nothing.
        Assert.True(_b.Server.Routes.Count > 60, "every path was tried");
    }

    [Fact]
    public async Task CoinsStopAtTheLargestAmountTheClientReadsInsteadOfOverflowing()
    {
        var (token, login) = await _b.NewAccount();
        // Only ten short of int.MaxValue, so a reward above ten would run past 2147483647 if it
        // were simply added.
        await _b.SetCoins(_b.UserId(login), 1, int.MaxValue - 10);
        var reply = await _b.Post("advertising/getReward", token, ("coin_id", 1));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var amount = reply.Body.First(c => (int)c["coin_id"]! == 1)["amount"]!;
        Assert.Equal(int.MaxValue, amount.ToObject<int>());
    }

    [Fact]
    public async Task StorageStagesAreGivenOnlyOneAfterAnotherAndThoseAMerchantSellsAreOnlyBought()
    {
        var (token, login) = await _b.NewAccount();
        // Gives 0 for success, otherwise the error code on the stage field. In the calls below, 1
        // answers a next stage that does not exist, 2 a stage that skips ahead, and 3 a stage that
        // has to be bought.
        async Task<int> Unlock(string key, int stage)
        {
            var r = await _b.Post("character/requestUnlockCharacterStorage", token, ("character_id", 1), ("storage_key", key), ("stage", stage));
            return r.Status == HttpStatusCode.OK ? 0 : r.FirstFieldCode("stage");
        }
        Assert.Equal(0, await Unlock("km1", 1));
        Assert.Equal(0, await Unlock("km1", 1)); // asked again: nothing changes
        // Stages 2 to 4 of this storage are the merchant's; stage 5 follows the last one bought.
        Assert.Equal(3, await Unlock("km1", 2));
        // Only stage 1 is held, so 5 skips ahead and gets 2; once 2 to 4 are bought the same
        // request succeeds.
        Assert.Equal(2, await Unlock("km1", 5));
        await _b.SetCoins(_b.UserId(login), 1, 100000);
        for (int stage = 2; stage <= 4; stage++)
        {
            var bought = await _b.Post("npcs/purchaseCharacterStorage", token, ("npc_id", 1), ("storage_id", 12), ("storage_stage", stage), ("coin_id", 1), ("character_id", 1));
            Assert.Equal(HttpStatusCode.OK, bought.Status);
        }
        Assert.Equal(0, await Unlock("km1", 5));
        // With stage 5 held, 7 leaves a gap and gets 2, while 6 is the next in line and gets 1.
        Assert.Equal(2, await Unlock("km1", 7));
        Assert.Equal(1, await Unlock("km1", 6));
        // A key the world gives in two stages has no third.
        Assert.Equal(0, await Unlock("mtw", 1));
        Assert.Equal(0, await Unlock("mtw", 2));
        Assert.Equal(1, await Unlock("mtw", 3));
        var storages = (await _b.Get("user/getUpdatedUserData", token, ("character_id", 1))).Body["character"]!["storages"]!;
        // The comparison is ordered: storage 12, unlocked first through km1, comes before storage
        // 11, which mtw raised to stage 2.
        Assert.Equal(new[] { (12, 5), (11, 2) }, storages.Select(s => ((int)s["storages_id"]!, (int)s["stage"]!)));
    }
}
