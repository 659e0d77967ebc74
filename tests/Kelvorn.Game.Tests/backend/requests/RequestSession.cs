using Kelvorn.Engine.Hosting;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Backend.Requests;

/// <summary>
/// One signed-in client: its REST client, main-thread queue, possessions filled from the login reply, and
/// the recording signed-in state. Wrappers made here use those three.
/// </summary>
public sealed class RequestSession : IDisposable
{
    public MainThreadQueue Queue { get; } = new();
    public DBConx Conx { get; }
    public DBInventory Inventory { get; } = new();
    public RecordingState Auth { get; }
    public int UserId { get; }
    public ServerClock Clock { get; }

    /// <summary>Cards of the wooden chest's kind held after a setup opened one.</summary>
    public int CardsAfterChest;

    /// <summary>Coins right after login (the daily gift included).</summary>
    public int StartGold, StartDiamonds;

    private readonly string _url;

    /// <summary>A team match this player played to its end with character 1, as its game server reports it.</summary>
    public void FinishedMatch()
    {
        using var http = new System.Net.Http.HttpClient { BaseAddress = new Uri(_url) };
        var body = new JObject
        {
            ["match_id"] = "played" + Guid.NewGuid().ToString("N"),
            ["kind"] = "teams",
            ["players"] = new JArray(new JObject { ["user_id"] = UserId, ["character_id"] = 1 }),
        };
        using var request = new System.Net.Http.HttpRequestMessage(System.Net.Http.HttpMethod.Post, "server/recordMatch")
        {
            Content = new System.Net.Http.StringContent(body.ToString(), System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Server-Key", RequestBackend.ServerKey);
        using var reply = http.Send(request);
        Assert.True(reply.IsSuccessStatusCode, "the match was refused: " + reply.StatusCode);
    }

    /// <summary>An event of play a game server reports for this player's character 1 (a knock-out, a win ...).</summary>
    public void ServerSaw(string objective)
    {
        using var http = new System.Net.Http.HttpClient { BaseAddress = new Uri(_url) };
        var body = new JObject { ["event_id"] = "seen" + Guid.NewGuid().ToString("N"), ["user_id"] = UserId, ["character_id"] = 1, ["objective"] = objective };
        using var request = new System.Net.Http.HttpRequestMessage(System.Net.Http.HttpMethod.Post, "server/missionProgress")
        {
            Content = new System.Net.Http.StringContent(body.ToString(), System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Server-Key", RequestBackend.ServerKey);
        using var reply = http.Send(request);
        Assert.True(reply.IsSuccessStatusCode, "the server's event was refused: " + reply.StatusCode);
    }

    public RequestSession(string url, ServerClock clock)
    {
        _url = url;
        Clock = clock;
        Conx = new DBConx(url, Queue, TimeSpan.FromSeconds(30));
        Auth = new RecordingState(Inventory);
        string id = "requests-" + Guid.NewGuid().ToString("N");
        Call((ok, fail) => Conx.PostRequest("auth/loginWithGoogle", new() { new("token_google", id) }, _ => ok(), fail));
        string? text = null;
        var login = Call((ok, fail) => Conx.PostRequest("auth/loginWithGoogle",
            new() { new("token_google", id), new("nickname", "rq" + id[^8..]) }, t => { text = t; ok(); }, fail));
        Assert.True(login.Succeeded, "login: " + login.Error?.message);
        var reply = JObject.Parse(text!);
        Conx.Initialize("Bearer " + (string)reply["token"]!);
        UserId = (int)reply["userData"]!["id"]!;
        Inventory.UpdateCoinInventory(reply["coins"]!.ToObject<List<DBCurrencyData>>());
        Inventory.UpdateInventory(reply["characters"]!.ToObject<List<DBCharacterData>>());
        StartGold = Gold;
        StartDiamonds = Diamonds;
    }

    public T Make<T>() where T : DBRequestWrapper<T>, new() => new() { Conx = Conx, Auth = Auth, Inventory = Inventory };

    /// <summary>Starts a request and pumps the queue until one of its callbacks ran, then a little longer to catch a second one.</summary>
    public Outcome Call(Action<Action, Action<DBRequestError>> start)
    {
        var o = new Outcome();
        start(() => o.Successes++, e => { o.Failures++; o.Error = e; });
        Pump(() => o.Successes + o.Failures > 0);
        return o;
    }

    /// <summary>Starts the work, then pumps until done.</summary>
    public void Pump(Func<bool> done, Action start)
    {
        start();
        Pump(done);
    }

    public void Pump(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "No callback within 30 s");
            Queue.Drain();
            Thread.Sleep(2);
        }
        Thread.Sleep(40);
        Queue.Drain();
    }

    /// <summary>Everything the wrappers may change, as one text, to compare before and after.</summary>
    public string Snapshot() => JsonConvert.SerializeObject(new
    {
        Inventory.cards,
        Inventory.coins,
        Inventory.pets,
        Inventory.characters,
        Auth.EquippedCharacterId,
        Auth.Statistics,
        Auth.BattlePass,
        Auth.HoursReward,
        Auth.EquippedPet,
        Auth.Guild,
        Journal = Auth.Journal.Count,
    });

    public int Gold => Inventory.GetUserCoin(CurrencyType.Gold);

    public int Diamonds => Inventory.GetUserCoin(CurrencyType.Diamond);

    public void Dispose() => Conx.Dispose();
}

/// <summary>How a request ended.</summary>
public sealed class Outcome
{
    public int Successes;
    public int Failures;
    public DBRequestError? Error;

    public bool Succeeded => Successes == 1 && Failures == 0;
}
