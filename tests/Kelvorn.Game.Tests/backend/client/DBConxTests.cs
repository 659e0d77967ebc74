/*
 * Exercises the client's requests from call to callback and checks the URL, the headers, the body
 * type and the error record that result. Wait is the centre: it starts a request, drains the queue
 * on the test's thread until a callback has run, and returns the Outcome. Recorder sits between
 * the client and the socket and keeps what was sent. Tests that need an account call Login first,
 * and the order matters where a request must go out without a key. The last tests replace the
 * backend with silent, closed, malformed or bare addresses.
 */
using System.Net;
using System.Net.Sockets;
using Kelvorn.Backend;
using Kelvorn.Engine.Hosting;
using Kelvorn.Game.Backend.Client;

namespace Kelvorn.Game.Tests.Backend.Client;

/// <summary>The REST client against the real backend on loopback; a pass-through handler records what went on the wire.</summary>
public sealed class DBConxTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kelvorn-dbconx-" + Guid.NewGuid().ToString("N"));
    private readonly BackendServer _server = new();
    /// <summary>
    /// Callbacks wait here until drained, so none runs until a test calls Drain, directly or
    /// through Wait.
    /// </summary>
    private readonly MainThreadQueue _queue = new();
    private readonly Recorder _recorder = new();
    private readonly DBConx _conx;

    public DBConxTests()
    {
        Directory.CreateDirectory(_dir);
        // Port 0 lets the system pick a free port, so the real address is known only from the
        // returned URL.
        string url = _server.Start(0, Path.Combine(_dir, "db.sqlite"), new BackendOptions { DevelopmentMode = true });
        _conx = new DBConx(url, _queue, TimeSpan.FromSeconds(20), _recorder);
    }

    public void Dispose()
    {
        // The client goes first, then the server that holds the database, and only then the
        // directory. A file still in use raises an IOException, which is ignored so that cleanup
        // cannot fail a test.
        _conx.Dispose();
        _server.Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Forwards to the real socket handler, keeping each request's URL, headers and content type.</summary>
    private sealed class Recorder : DelegatingHandler
    {
        public Recorder() : base(new SocketsHttpHandler()) { }

        public List<(string Url, Dictionary<string, string> Headers, string? ContentType)> Sent { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var headers = request.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value));
            // Content-Type belongs to the request's content and is not among request.Headers, so
            // it is kept apart; it is null when there is no body. The lock is there because
            // sending may happen on another thread than the test's.
            lock (Sent) Sent.Add((request.RequestUri!.ToString(), headers, request.Content?.Headers.ContentType?.MediaType));
            return base.SendAsync(request, ct);
        }
    }

    /// <summary>
    /// Calls counts success and failure together, so exactly one callback means 1, and either Text
    /// or Error tells which it was.
    /// </summary>
    private sealed class Outcome
    {
        public int Calls;
        public string? Text;
        public DBRequestError? Error;
    }

    private Outcome Wait(Action<Action<string>, Action<DBRequestError>> start)
    {
        var o = new Outcome();
        start(t => { o.Calls++; o.Text = t; }, e => { o.Calls++; o.Error = e; });
        // 30 s is longer than the client's 20 s limit, so a request that times out still arrives
        // as an Error. If nothing arrives at all, Calls stays 0 and the caller's checks fail.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (o.Calls == 0 && DateTime.UtcNow < until) { _queue.Drain(); Thread.Sleep(5); }
        // A second callback would arrive through the same queue: give it a chance to show up.
        Thread.Sleep(50);
        _queue.Drain();
        return o;
    }

    /// <summary>
    /// Registers a new account and gives its key to the client. The first request has no nickname
    /// and is refused with 422; the second adds one made of "conx" and the last six digits of the
    /// random id, ten characters in all. After Initialize, requests carry the key.
    /// </summary>
    private string Login()
    {
        string id = "install-" + Guid.NewGuid().ToString("N");
        var first = Wait((ok, fail) => _conx.PostRequest("auth/loginWithGoogle", new() { new("token_google", id) }, ok, fail));
        Assert.Equal(422, first.Error!.networkStatus);
        var reply = Wait((ok, fail) => _conx.PostRequest("auth/loginWithGoogle", new() { new("token_google", id), new("nickname", "conx" + id[^6..]) }, ok, fail));
        string token = (string)Newtonsoft.Json.Linq.JObject.Parse(reply.Text!)["token"]!;
        _conx.Initialize("Bearer " + token);
        return token;
    }

    [Fact]
    public void UrlsAlwaysEndTheirPathWithAQuestionMarkAndEncodeValues()
    {
        // With the last argument false, the question mark is added even though there are no
        // parameters; with true, the path comes back unchanged.
        Assert.Equal(_server.BaseUrl + "user/getCharacters?", DBConx.GenerateURL(_conx.GetURL("user/getCharacters"), Array.Empty<string>(), false));
        Assert.Equal("a/b", DBConx.GenerateURL("a/b", Array.Empty<string>(), true));
        // The value holds & and = on purpose: unencoded, the server would see a skin_id of 2 and
        // an extra field x.
        Wait((ok, fail) => _conx.GetRequest("skin/getCharacterSkinPrice", new() { new("character_id", 5), new("skin_id", "2&x=1") }, ok, fail));
        Assert.EndsWith("skin/getCharacterSkinPrice?character_id=5&skin_id=2%26x%3D1", _recorder.Sent[^1].Url);
    }

    [Fact]
    public void HeadersFollowTheOperationAndTheKeyAppearsOnlyAfterLogin()
    {
        // Sent before Login, so the missing Authorization header is checked while the client has
        // no key.
        Wait((ok, fail) => _conx.GetRequest(BackendPaths.Patcher, new() { new("language", 1), new("perPage", 12) }, ok, fail));
        var get = _recorder.Sent[^1];
        Assert.Equal("application/json", get.Headers["Accept"]);
        Assert.False(get.Headers.ContainsKey("Authorization"));
        Assert.Null(get.ContentType);

        string token = Login();
        Wait((ok, fail) => _conx.GetRequest("user/getCharacters", new(), ok, fail));
        Assert.Equal("Bearer " + token, _recorder.Sent[^1].Headers["Authorization"]);
        var raw = Wait((ok, fail) => _conx.PostRawRequest("character/distributeCharacterPoints", """{"character_id":1,"distributed_points":[]}""", ok, fail));
        Assert.NotNull(raw.Text);
        // A raw post names its body as JSON but sends no Accept header, unlike the GET above.
        Assert.False(_recorder.Sent[^1].Headers.ContainsKey("Accept"));
        Assert.Equal("application/json", _recorder.Sent[^1].ContentType);
        // A form post without fields also goes out as JSON and not as a form.
        var empty = Wait((ok, fail) => _conx.PostRequest("guild/leaveGuild", new(), ok, fail));
        Assert.Equal("application/json", _recorder.Sent[^1].ContentType);
        Assert.Equal(422, empty.Error!.code); // not in a clan: the server read the empty body as no fields
    }

    [Theory]
    [InlineData(256, "application/x-www-form-urlencoded")]
    [InlineData(257, "multipart/form-data")]
    public void LongFormValuesSwitchToMultipartAndStillReachTheServer(int length, string contentType)
    {
        Login();
        // The JSON around the filler takes 8 characters, so 248 or 249 x's give 256 or 257. The
        // first is the longest value still sent URL-encoded; one more character switches the body
        // to multipart.
        string data = "{\"k\":\"" + new string('x', length - 8) + "\"}";
        Assert.Equal(length, data.Length);
        var reply = Wait((ok, fail) => _conx.PostRequest("skin/equipSkinChanges",
            new() { new("character_id", 1), new("skin_id", 11), new("body_id", 1), new("data", data) }, ok, fail));
        Assert.Equal(contentType, _recorder.Sent[^1].ContentType);
        Assert.Contains("skin_customization_inventories", reply.Text);
    }

    [Fact]
    public void FailuresBecomeErrorRecordsAsEachOperationReadsThem()
    {
        // Must come before Login, as it needs a request without a key. Such a 401, like the 404
        // below, gives networkStatus -1 with the status in code and message, and -1 as the
        // parameter code because no field is named.
        var noKey = Wait((ok, fail) => _conx.PostRequest("character/equipCharacter", new() { new("character_id", 1) }, ok, fail));
        Assert.Equal((-1, 401, "401", -1), (noKey.Error!.networkStatus, noKey.Error.code, noKey.Error.message, noKey.Error.GetErrorParamCode()));
        var missing = Wait((ok, fail) => _conx.GetRequest("no/such/path", new(), ok, fail));
        Assert.Equal((-1, 404, "404"), (missing.Error!.networkStatus, missing.Error.code, missing.Error.message));

        Login();
        // From here the server rejects the content, and networkStatus holds the real status. The
        // GET and the form post also name the bad field, while the unreadable raw body gives a
        // plain 400.
        var getInvalid = Wait((ok, fail) => _conx.GetRequest("user/getUpdatedUserData", new() { new("character_id", "abc") }, ok, fail));
        Assert.Equal((422, 422), (getInvalid.Error!.networkStatus, getInvalid.Error.code));
        Assert.Equal("character_id", getInvalid.Error.GetFirstError().field);
        var rawInvalid = Wait((ok, fail) => _conx.PostRawRequest("character/equipCharacterTechniques", "not json", ok, fail));
        Assert.Equal((400, 400), (rawInvalid.Error!.networkStatus, rawInvalid.Error.code));
        var formInvalid = Wait((ok, fail) => _conx.PostRequest("skin/purchaseSkin", new() { new("character_id", 1), new("skin_id", 12), new("coin_id", 9) }, ok, fail));
        Assert.Equal((422, 1), (formInvalid.Error!.networkStatus, formInvalid.Error.GetErrorParam("coin_id")!.code));
        Assert.All(new[] { noKey, missing, getInvalid, rawInvalid, formInvalid }, o => Assert.Equal(1, o.Calls));
    }

    [Fact]
    public void FormFailuresAlsoHandTheDataMemberToTheTwoArgumentCallback()
    {
        Login();
        Newtonsoft.Json.Linq.JToken? data = null;
        var o = Wait((ok, fail) => _conx.PostRequest("guild/acceptInvitation", new() { new("invite_id", 99) }, ok,
            (DBRequestError e, Newtonsoft.Json.Linq.JToken? d) => { data = d; fail(e); }));
        Assert.Equal(2, o.Error!.GetErrorParamCode());
        Assert.NotNull(data!["user_invitations"]);
    }

    [Fact]
    public void ARefusedConnectionOrASilentServerGivesExactlyOneFailure()
    {
        // This listener never accepts or answers. The system still completes the connection, so
        // the client waits for a reply until its 300 ms limit ends the request.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        try
        {
            using var silent = new DBConx($"http://127.0.0.1:{port}/api/", _queue, TimeSpan.FromMilliseconds(300));
            var timedOut = Wait((ok, fail) => silent.GetRequest("user/getCharacters", new(), ok, fail));
            Assert.Equal((1, DBConx.NoResponseCode), (timedOut.Calls, timedOut.Error!.code));
        }
        finally
        {
            listener.Stop();
        }
        // The listener has been stopped, so nothing listens on the same port any more and the
        // connection is refused instead of timing out.
        using var refused = new DBConx($"http://127.0.0.1:{port}/api/", _queue);
        var o = Wait((ok, fail) => refused.PostRequest("auth/loginWithGoogle", new() { new("token_google", "x") }, ok, fail));
        Assert.Equal((1, -1), (o.Calls, o.Error!.networkStatus));
    }

    [Theory]
    [InlineData("api/")]             // relative
    [InlineData("http://[bad/api/")] // malformed
    [InlineData("ftp://127.0.0.1/")] // not a web address
    [InlineData("")]
    [InlineData(null)]               // the base address cannot be read at all
    public void ABadBaseAddressStillEndsEveryRequestInOneFailureAndNeverThrows(string? baseUrl)
    {
        // The address is given as a function, and for the null case that function throws. The
        // client must turn this, too, into a failure callback and not let it escape to the caller.
        using var conx = new DBConx(() => baseUrl ?? throw new InvalidOperationException("no settings"), _queue);
        var outcomes = new[]
        {
            Wait((ok, fail) => conx.GetRequest("user/getCharacters", new() { new("a", "1") }, ok, fail)),
            Wait((ok, fail) => conx.PostRequest("auth/loginWithGoogle", new() { new("token_google", "x") }, ok, fail)),
            Wait((ok, fail) => conx.PostRawRequest("user/distributePoints", "{}", ok, fail)),
        };
        Assert.All(outcomes, o => Assert.Equal((1, DBConx.NoResponseCode, (string?)null), (o.Calls, o.Error!.code, o.Text)));
        int calls = 0;
        // Null fields and the two-argument failure callback take the same path: one call, with no
        // data because no reply came. Wait is not used here, so the queue is drained by hand.
        conx.PostRequest("auth/loginWithGoogle", null, _ => calls++, (DBRequestError _, Newtonsoft.Json.Linq.JToken? data) => { calls++; Assert.Null(data); });
        Thread.Sleep(20);
        _queue.Drain();
        Assert.Equal(1, calls);
    }

    [Fact]
    public async Task ANotModifiedReplyCountsAsSuccess()
    {
        // A bare HTTP server on a real socket: our backend never sends 304, a cache in between may.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            // leaveOpen keeps the stream usable for the reply after the reader is disposed.
            using (var request = new StreamReader(stream, leaveOpen: true))
            {
                // An empty line ends the request's headers, and a GET has no body, so the whole
                // request has been read at that point.
                while (!string.IsNullOrEmpty(await request.ReadLineAsync())) { }
            }
            var reply = System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 304 Not Modified\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(reply);
        });
        try
        {
            using var conx = new DBConx($"http://127.0.0.1:{port}/api/", _queue, TimeSpan.FromSeconds(10));
            var o = Wait((ok, fail) => conx.GetRequest("patcher/getPatcher", new(), ok, fail));
            Assert.Equal(1, o.Calls);
            Assert.Null(o.Error);
            // A 304 carries no body, so success delivers an empty text and not null.
            Assert.Equal("", o.Text);
        }
        finally
        {
            // Awaiting the server task brings any exception from it into the test, and the limit
            // keeps a client that never connected from hanging it.
            await serve.WaitAsync(TimeSpan.FromSeconds(10));
            listener.Stop();
        }
    }
}
