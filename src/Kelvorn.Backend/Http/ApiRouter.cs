using System.Security.Cryptography;
using System.Text;
using Kelvorn.Backend.Guards;
using Kelvorn.Backend.Model;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Http;

/// <summary>Maps paths to handlers and runs each request: fields, bearer check, transaction, reply or error record.</summary>
public sealed class ApiRouter
{
    private readonly IEndpointRouteBuilder _routes;
    private readonly BackendState _state;

    internal ApiRouter(IEndpointRouteBuilder routes, BackendState state)
    {
        _routes = routes;
        _state = state;
    }

    /// <summary>A read-only GET.</summary>
    public void Get(string path, Func<ApiContext, object?> handler, bool auth = true) => Map("GET", path, handler, auth, write: false);

    /// <summary>
    /// A read-only GET whose reply may be kept in memory: once the caller is authenticated, <paramref name="kept"/> gives
    /// the reply it keeps for them, if it still holds, and the handler runs only when it does not.
    /// </summary>
    public void Get(string path, Func<ApiContext, object?> handler, Func<BackendState, RequestFields, long, JsonReply?> kept)
    {
        _mapped.Add(("GET", path));
        _routes.MapMethods(BackendPaths.Root + path, new[] { "GET" }, (HttpContext http) => Run(http, handler, auth: true, write: false, kept));
    }

    /// <summary>A GET that changes state (claims a timed reward).</summary>
    public void GetWrite(string path, Func<ApiContext, object?> handler) => Map("GET", path, handler, auth: true, write: true);

    /// <summary>A POST; always one write transaction.</summary>
    public void Post(string path, Func<ApiContext, object?> handler, bool auth = true) => Map("POST", path, handler, auth, write: true);

    /// <summary>
    /// A POST that answers from a read when it can: its handler runs on a read connection and returns a
    /// <see cref="ThenWrite"/> when the request must change something.
    /// </summary>
    public void PostReadFirst(string path, Func<ApiContext, object?> handler, bool auth = true) => Map("POST", path, handler, auth, write: false);

    private readonly List<(string Method, string Path)> _mapped = new();

    /// <summary>Every method and path mapped so far (relative to the root).</summary>
    internal IReadOnlyList<(string Method, string Path)> Mapped => _mapped;

    private void Map(string method, string path, Func<ApiContext, object?> handler, bool auth, bool write)
    {
        _mapped.Add((method, path));
        _routes.MapMethods(BackendPaths.Root + path, new[] { method }, (HttpContext http) => Run(http, handler, auth, write));
    }

    private async Task Run(HttpContext http, Func<ApiContext, object?> handler, bool auth, bool write,
        Func<BackendState, RequestFields, long, JsonReply?>? kept = null)
    {
        object? result;
        try
        {
            var fields = await RequestFields.ReadAsync(http.Request, _state.Options, http.RequestAborted);
            long userId = auth ? await AuthenticateAsync(http) : 0;
            result = kept?.Invoke(_state, fields, userId);
            if (result == null) result = write
                ? await _state.Database.WriteAsync(db => handler(new ApiContext(_state, http, fields, userId, db)), http.RequestAborted, userId)
                : await _state.Database.ReadAsync(db => handler(new ApiContext(_state, http, fields, userId, db)), http.RequestAborted);
            if (result is ThenWrite writeNext)
                result = await _state.Database.WriteAsync(db => writeNext.Writer(new ApiContext(_state, http, fields, userId, db)), http.RequestAborted, userId);
            if (result is ThenRead then)
                result = await _state.Database.ReadAsync(db => then.Reader(new ApiContext(_state, http, fields, then.UserId, db)), http.RequestAborted, urgent: true);
            // The reply is made here, so that a record that cannot be written is answered like any other fault.
            if (result is not (DeferredError or JsonReply or JToken)) result = Json.From(result ?? new JObject());
        }
        catch (ApiException e)
        {
            await WriteError(http, e);
            return;
        }
        catch (BadHttpRequestException e)
        {
            // Oversized or malformed bodies that Kestrel itself refuses while we read them.
            int status = e.StatusCode is >= 400 and < 500 ? e.StatusCode : 400;
            await WriteError(http, new ApiException(status, status, "The request could not be read."));
            return;
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            // A constraint caught what a check missed (two racing inserts): refuse, never answer 500.
            await WriteError(http, new ApiException(422, 422, "The request conflicts with the stored state."));
            return;
        }
        catch (Exception e)
        {
            await WriteError(http, Fault(e), FaultReason(e));
            return;
        }
        if (result is DeferredError deferred)
        {
            await WriteError(http, deferred.Error);
            return;
        }
        if (result is JsonReply reply)
        {
            await WriteReply(http, reply);
            return;
        }
        await WriteJson(http, 200, (JToken)result!);
    }

    /// <summary>
    /// Answers the error record and writes the request's log line. Done here rather than by a middleware around every
    /// request: a pass through one costs each request far more than the line costs the few that fail.
    /// </summary>
    private Task WriteError(HttpContext http, ApiException error, string? reason = null)
    {
        _state.Log.Request(error.Status, http.Request.Method, http.Request.Path.Value ?? "", reason ?? Reason(error));
        return WriteJson(http, error.Status, ErrorBody.Build(error));
    }

    /// <summary>
    /// Answers every other method on the mapped paths with 405 and the error record (a path and method that match no
    /// handler at all reach the fallback: 404). Called once all paths are mapped.
    /// </summary>
    internal void MapOtherMethods()
    {
        string[] all = { "GET", "POST", "PUT", "DELETE", "PATCH", "HEAD", "OPTIONS" };
        foreach (var group in _mapped.GroupBy(m => m.Path))
        {
            var others = all.Except(group.Select(m => m.Method)).ToArray();
            _routes.MapMethods(BackendPaths.Root + group.Key, others,
                (HttpContext http) => WriteError(http, new ApiException(405, 405, "Method not allowed.")));
        }
    }

    /// <summary>The log's reason of a refusal: the server's own message and the fields with their codes, never their values.</summary>
    private static string Reason(ApiException error)
    {
        if (error.Errors.Count == 0) return error.Message;
        var fields = string.Join(",", error.Errors.Select(e => e.Field + ":" + e.Code.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return error.Message + " [" + fields + "]";
    }

    /// <summary>
    /// What an exception that no check caught answers. Storage that fails (a full disk, a damaged or busy file, a server
    /// stopping) is the server's fault: 503, so the client may try again. Anything else arose from what the request held
    /// (every change it made is rolled back with its transaction): the request is refused as unprocessable, never 500.
    /// </summary>
    private static ApiException Fault(Exception e) => IsStorageFault(e)
        ? new ApiException(503, 503, "The server could not complete the request.")
        : new ApiException(400, 400, "The request could not be processed.");

    /// <summary>Where it failed, for the log: the exception's kind and method, not its message (which may quote the request).</summary>
    private static string FaultReason(Exception e)
        => (IsStorageFault(e) ? "storage fault: " : "unhandled: ") + e.GetType().Name +
           (e is SqliteException s ? " " + s.SqliteErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "") +
           (e.TargetSite is { } site ? " in " + site.DeclaringType?.Name + "." + site.Name : "");

    private static bool IsStorageFault(Exception e) => e switch
    {
        // Busy, locked, read-only, I/O, damaged, full, cannot open, not a database.
        SqliteException s => s.SqliteErrorCode is 5 or 6 or 8 or 10 or 11 or 13 or 14 or 26,
        IOException or ObjectDisposedException or InvalidOperationException { Source: "Microsoft.Data.Sqlite" } or Storage.StoreUnavailableException => true,
        _ => false,
    };

    private static Task WriteReply(HttpContext http, JsonReply reply)
    {
        if (http.Response.HasStarted) return Task.CompletedTask;
        http.Response.StatusCode = 200;
        http.Response.ContentType = "application/json; charset=utf-8";
        // The length is known, so the body goes out in one piece rather than in chunks.
        http.Response.ContentLength = reply.Length;
        var writer = http.Response.BodyWriter;
        reply.CopyTo(writer);
        return writer.FlushAsync().AsTask();
    }

    private async ValueTask<long> AuthenticateAsync(HttpContext http)
    {
        string header = http.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.Ordinal) || header.Length <= prefix.Length || header.Length > 512)
            throw ApiException.Unauthorized();
        var key = HashKey(header.AsSpan(prefix.Length));
        long now = _state.Clock.GetUtcNow().ToUnixTimeSeconds();
        var tokens = _state.Tokens;
        if (tokens.TryGet(key, out var cached))
        {
            if (cached.ExpiresAt > now) return cached.UserId;
            tokens.Remove(key);
            throw ApiException.Unauthorized();
        }
        int version = tokens.Version;
        byte[] hash = key.ToBytes();
        var rows = await _state.Database.ReadAsync(db => db.Query("SELECT user_id, created_at FROM tokens WHERE hash = $h",
            r => (UserId: r.GetInt64(0), CreatedAt: r.GetInt64(1)), ("$h", hash)), http.RequestAborted);
        if (rows.Count == 0) throw ApiException.Unauthorized();
        // An expired token stays in its table until its account's next login ends it with the others past their time.
        long expiresAt = ExpiresAt(_state.Options, rows[0].CreatedAt);
        if (expiresAt <= now) throw ApiException.Unauthorized();
        tokens.AddChecked(key, new TokenCache.Entry(rows[0].UserId, expiresAt), version);
        return rows[0].UserId;
    }

    /// <summary>When a token issued at <paramref name="createdAt"/> (Unix seconds) stops being valid.</summary>
    internal static long ExpiresAt(BackendOptions options, long createdAt) => createdAt + LifetimeSeconds(options);

    internal static long LifetimeSeconds(BackendOptions options) => (long)Math.Clamp(options.TokenLifetime.TotalSeconds, 0, long.MaxValue / 4);

    /// <summary>SHA-256 of the token, as stored: the token itself is never kept.</summary>
    internal static byte[] HashToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The same hash as <see cref="HashToken"/>, made on the stack: every request but a login pays for it.</summary>
    private static TokenHash HashKey(ReadOnlySpan<char> token)
    {
        // The header is at most 512 characters, so its UTF-8 fits.
        Span<byte> utf8 = stackalloc byte[512 * 3];
        int length = Encoding.UTF8.GetBytes(token, utf8);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(utf8[..length], hash);
        return TokenHash.From(hash);
    }

    [ThreadStatic] private static StringBuilder? t_text;

    private static Task WriteJson(HttpContext http, int status, JToken body)
    {
        if (http.Response.HasStarted) return Task.CompletedTask;
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        // The text is built in this thread's kept buffer and encoded straight into the response, so that a reply
        // costs neither a growing builder nor a string of its own (the same bytes as the token's compact text).
        var text = t_text ?? new StringBuilder(16 * 1024);
        t_text = null;
        try
        {
            using (var sw = new StringWriter(text, System.Globalization.CultureInfo.InvariantCulture))
            using (var jw = new Newtonsoft.Json.JsonTextWriter(sw) { Formatting = Newtonsoft.Json.Formatting.None, ArrayPool = Json.CharPool.Shared })
                body.WriteTo(jw);
            var encoder = Utf8.GetEncoder();
            var writer = http.Response.BodyWriter;
            foreach (var chunk in text.GetChunks())
                encoder.Convert(chunk.Span, writer, flush: false, out _, out _);
            encoder.Convert(ReadOnlySpan<char>.Empty, writer, flush: true, out _, out _);
        }
        finally
        {
            text.Clear();
            if (text.Capacity <= 256 * 1024) t_text = text;
        }
        return http.Response.BodyWriter.FlushAsync().AsTask();
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
}
