/*
 * Builds each backend request on the calling thread, sends it on the thread pool and posts the
 * outcome to the main-thread queue. The three public request methods share one path: NewRequest
 * checks the address, AddKey attaches the login key, and Send awaits the reply and picks the
 * success, failure or no-reply branch. They differ in how the body is encoded and in which error
 * statuses have their reply body read. Errors that carry a reply are built by FromStatus, FromData
 * or FromWhole, while errors without one use NoResponseCode. The key is shared state, so
 * Initialize must run before any request that needs it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Hosting;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Backend.Client;

/// <summary>
/// The only client of the REST backend: GET with a query string, form POST and raw JSON POST. Each request ends
/// in exactly one of its two callbacks, delivered on the main-thread queue.
/// </summary>
public sealed class DBConx : IDisposable
{
    /// <summary>Values longer than this switch a form post to multipart.</summary>
    public const int MultipartThreshold = 256;

    /// <summary>Code of an error without any reply (refused connection, time-out, aborted request).</summary>
    public const int NoResponseCode = 0;

    private readonly HttpClient _http;
    private readonly MainThreadQueue _mainThread;
    /// <summary>
    /// Called again for each request, so a changed base address takes effect from the next request
    /// on.
    /// </summary>
    private readonly Func<string> _baseUrl;

    /// <summary>The whole "Authorization" value ("Bearer " and the token); empty until login.</summary>
    public string authorizationKey = "";

    /// <summary>
    /// A handler passed in becomes owned by the client and is disposed with it. The timeout covers
    /// each request separately and defaults to 20 seconds.
    /// </summary>
    public DBConx(Func<string> baseUrl, MainThreadQueue mainThread, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _baseUrl = baseUrl;
        _mainThread = mainThread;
        _http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(20);
    }

    public DBConx(string baseUrl, MainThreadQueue mainThread, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
        : this(() => baseUrl, mainThread, timeout, handler) { }

    /// <summary>The one client of the run; set by whoever creates it, never created here.</summary>
    public static DBConx? Instance
    {
        get => Kelvorn.Engine.HostLocal<DBConx>.Value;
        set => Kelvorn.Engine.HostLocal<DBConx>.Value = value;
    }

    /// <summary>
    /// Null becomes the empty string, which IsAuthenticated and AddKey both treat as not logged in.
    /// </summary>
    public void Initialize(string authorizationKey) => this.authorizationKey = authorizationKey ?? "";

    /// <summary>
    /// Tests only that a key is present; the backend is not asked whether it still accepts it.
    /// </summary>
    public bool IsAuthenticated() => !string.IsNullOrEmpty(authorizationKey);

    /// <summary>
    /// Plain concatenation: no slash is inserted, so the base address or the folder must bring it.
    /// </summary>
    public string GetURL(string targetFolder) => _baseUrl() + targetFolder;

    /// <summary>
    /// Joins ready-made "name=value" texts, which must already be escaped. With "items" and the
    /// texts "a=1" and "b=2" the result is "items?a=1&amp;b=2"; simpleURL leaves out only the
    /// question mark, and an empty list without simpleURL still ends in one.
    /// </summary>
    public static string GenerateURL(string targetURL, IReadOnlyList<string> parameters, bool simpleURL)
    {
        var sb = new StringBuilder(targetURL);
        if (!simpleURL) sb.Append('?');
        for (int i = 0; i < parameters.Count; i++)
        {
            sb.Append(parameters[i]);
            if (i < parameters.Count - 1) sb.Append('&');
        }
        return sb.ToString();
    }

    private static string Encode(string s) => Uri.EscapeDataString(s);

    /// <summary>
    /// Names and values are escaped before joining, so an ampersand or equals sign inside a value
    /// cannot split the query. For 404 and 500 the body is logged but not parsed, and the error
    /// carries just the status; other failures look for details under "data".
    /// </summary>
    public void GetRequest(string targetFolder, List<DBForm>? parameters, Action<string>? OnRequestSucess, Action<DBRequestError>? OnRequestFail)
    {
        var texts = (parameters ?? new()).Select(p => Encode(p.FieldName) + "=" + Encode(p.FieldValue)).ToList();
        var request = NewRequest(HttpMethod.Get, () => GenerateURL(GetURL(targetFolder), texts, simpleURL: false), OnRequestFail);
        if (request == null) return;
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        AddKey(request);
        Send(request, OnRequestSucess, (status, body) =>
        {
            Log.Write("GET {0} failed: {1}", targetFolder, (int)status);
            Log.Write(body);
            if (OnRequestFail == null) return;
            OnRequestFail(status is HttpStatusCode.NotFound or HttpStatusCode.InternalServerError
                ? FromStatus(status)
                : FromData(status, body).Error);
        }, OnRequestFail);
    }

    /// <summary>
    /// Adapts the one-argument failure callback to the overload below and drops the reply's data. A
    /// null callback stays null, so that overload can skip parsing the error.
    /// </summary>
    public void PostRequest(string targetFolder, List<DBForm>? parameters, Action<string>? OnRequestSucess, Action<DBRequestError>? OnRequestFail)
        => PostRequest(targetFolder, parameters, OnRequestSucess, OnRequestFail == null ? null : (error, _) => OnRequestFail(error));

    public void PostRequest(string targetFolder, List<DBForm>? parameters, Action<string>? OnRequestSucess, Action<DBRequestError, JToken?>? OnRequestFail)
    {
        // Without a reply there is no data to hand over, so the second argument is null.
        Action<DBRequestError>? noReply = OnRequestFail == null ? null : e => OnRequestFail(e, null);
        var request = NewRequest(HttpMethod.Post, () => GetURL(targetFolder), noReply);
        if (request == null) return;
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        AddKey(request);
        var fields = parameters ?? new();
        if (fields.Count == 0)
        {
            // No fields: an empty body that keeps the JSON content type.
            request.Content = new ByteArrayContent(Array.Empty<byte>());
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        else if (fields.Any(f => (f.FieldValue?.Length ?? 0) > MultipartThreshold))
        {
            var multipart = new MultipartFormDataContent();
            foreach (var f in fields) multipart.Add(new StringContent(f.FieldValue ?? "", Encoding.UTF8), f.FieldName);
            request.Content = multipart;
        }
        else
        {
            request.Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.FieldName, f.FieldValue ?? "")));
        }
        Send(request, OnRequestSucess, (status, body) =>
        {
            if (OnRequestFail == null) return;
            // These four statuses are reported by number alone, with null data. Any other failure
            // is read from the top level of the reply, unlike GET, which reads it from inside
            // "data".
            if (status is HttpStatusCode.Unauthorized or HttpStatusCode.NotFound or HttpStatusCode.MethodNotAllowed or HttpStatusCode.InternalServerError)
            {
                OnRequestFail(FromStatus(status), null);
                return;
            }
            var parsed = FromWhole(status, body);
            OnRequestFail(parsed.Error, parsed.Data);
        }, noReply);
    }

    /// <summary>
    /// Sends the text unchanged as UTF-8 with a JSON content type; it is not checked to be JSON,
    /// and null becomes an empty body. Only 404 skips reading the error from the reply.
    /// </summary>
    public void PostRawRequest(string targetFolder, string parameter, Action<string>? OnRequestSucess, Action<DBRequestError>? OnRequestFail)
    {
        var request = NewRequest(HttpMethod.Post, () => GenerateURL(GetURL(targetFolder), Array.Empty<string>(), simpleURL: true), OnRequestFail);
        if (request == null) return;
        AddKey(request);
        request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(parameter ?? ""));
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        Send(request, OnRequestSucess, (status, body) =>
        {
            if (OnRequestFail == null) return;
            OnRequestFail(status == HttpStatusCode.NotFound ? FromStatus(status) : FromData(status, body).Error);
        }, OnRequestFail);
    }

    /// <summary>
    /// A request to an absolute http or https address; for any other address (relative, malformed, or a
    /// base address that cannot be read) the failure callback is posted and null returned, so that the
    /// caller never sees an exception and still hears back once.
    /// </summary>
    private HttpRequestMessage? NewRequest(HttpMethod method, Func<string> url, Action<DBRequestError>? onFail)
    {
        string text;
        try
        {
            text = url();
        }
        catch (Exception ex)
        {
            return Refuse($"The server address could not be read: {ex.Message}", onFail);
        }
        // Parsing as absolute is not enough, since file paths and other schemes can pass it too;
        // the scheme test limits requests to http and https.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Refuse($"The server address is not valid: '{text}'", onFail);
        return new HttpRequestMessage(method, uri);
    }

    private HttpRequestMessage? Refuse(string reason, Action<DBRequestError>? onFail)
    {
        Log.Write(reason);
        // Posted rather than called here, so a refused request reports back through the same queue
        // as one that was sent.
        _mainThread.Post(() => onFail?.Invoke(new DBRequestError(reason, NoResponseCode)));
        return null;
    }

    /// <summary>The key is read now: a request built before login carries none even if it lands after.</summary>
    private void AddKey(HttpRequestMessage request)
    {
        if (!string.IsNullOrEmpty(authorizationKey)) request.Headers.TryAddWithoutValidation("Authorization", authorizationKey);
    }

    private void Send(HttpRequestMessage request, Action<string>? onSuccess, Action<HttpStatusCode, string> onFailure, Action<DBRequestError>? onNoReply)
    {
        // Returns to the caller at once. Requests run independently, so replies may be delivered
        // in a different order from the calls.
        _ = Task.Run(async () =>
        {
            Action deliver;
            try
            {
                using (request)
                using (var response = await _http.SendAsync(request).ConfigureAwait(false))
                {
                    // The body is read into a string before the response is disposed, because the
                    // callback runs later from the queue.
                    string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                    var status = response.StatusCode;
                    // 304 counts as success beside 200 to 299, so a success callback may receive
                    // an empty body.
                    bool ok = ((int)status >= 200 && (int)status <= 299) || status == HttpStatusCode.NotModified;
                    deliver = ok ? () => onSuccess?.Invoke(body) : () => onFailure(status, body);
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
            {
                // A time-out surfaces as a cancelled task, not as an HttpRequestException, which
                // is why the two get different texts. Both carry NoResponseCode.
                string reason = ex is HttpRequestException ? "No connection to the server" : "The server did not answer in time";
                deliver = () => onNoReply?.Invoke(new DBRequestError(reason, NoResponseCode));
            }
            catch (Exception ex)
            {
                // Whatever else goes wrong on the way, the request still ends in its failure callback.
                Log.Write($"The request could not be sent: {ex.Message}");
                deliver = () => onNoReply?.Invoke(new DBRequestError("The request could not be sent", NoResponseCode));
            }
            // The single posting point for sent requests: every branch above only chooses what to
            // deliver, which keeps it to one callback per request.
            _mainThread.Post(deliver);
        });
    }

    private static DBRequestError FromStatus(HttpStatusCode status)
        => new(((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture), (int)status);

    /// <summary>
    /// Reads the error fields from the root object and returns "data" beside them. The HTTP status
    /// is written last, so it replaces any networkStatus the body supplied.
    /// </summary>
    private static (DBRequestError Error, JToken? Data) FromWhole(HttpStatusCode status, string body)
    {
        var obj = ParseObject(body);
        var error = Read(obj) ?? FromStatus(status);
        error.networkStatus = (int)status;
        return (error, obj?["data"]);
    }

    /// <summary>
    /// Reads the error fields from the object under "data". If that is missing, or is an array or
    /// plain value, the error falls back to the status, for example message "403" with code 403.
    /// </summary>
    private static (DBRequestError Error, JToken? Data) FromData(HttpStatusCode status, string body)
    {
        var data = ParseObject(body)?["data"];
        var error = Read(data as JObject) ?? FromStatus(status);
        error.networkStatus = (int)status;
        return (error, data);
    }

    /// <summary>
    /// Gives null for an empty body, for malformed JSON and for valid JSON whose root is not an
    /// object, so callers need a single fallback.
    /// </summary>
    private static JObject? ParseObject(string body)
    {
        try { return JToken.Parse(body) as JObject; }
        catch (JsonException) { return null; }
    }

    private static DBRequestError? Read(JObject? obj)
    {
        if (obj == null) return null;
        try
        {
            var error = obj.ToObject<DBRequestError>();
            // A reply may set the list to null explicitly; an empty one spares callers the check.
            if (error != null) error.errors ??= new();
            return error;
        }
        catch (JsonException) { return null; }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// Cancels requests still in flight, which then end in their no-reply callback.
    /// </summary>
    public void Dispose() => _http.Dispose();
}
