using System.Security.Cryptography;
using System.Text;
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
    private readonly Action<string> _log;

    internal ApiRouter(IEndpointRouteBuilder routes, BackendState state, Action<string> log)
    {
        _routes = routes;
        _state = state;
        _log = log;
    }

    /// <summary>A read-only GET.</summary>
    public void Get(string path, Func<ApiContext, object?> handler, bool auth = true) => Map("GET", path, handler, auth, write: false);

    /// <summary>A GET that changes state (claims a timed reward).</summary>
    public void GetWrite(string path, Func<ApiContext, object?> handler) => Map("GET", path, handler, auth: true, write: true);

    /// <summary>A POST; always one write transaction.</summary>
    public void Post(string path, Func<ApiContext, object?> handler, bool auth = true) => Map("POST", path, handler, auth, write: true);

    /// <summary>
    /// A POST that answers from a read when it can: its handler runs on a read connection and returns a
    /// <see cref="ThenWrite"/> when the request must change something.
    /// </summary>
    public void PostReadFirst(string path, Func<ApiContext, object?> handler, bool auth = true) => Map("POST", path, handler, auth, write: false);

    private void Map(string method, string path, Func<ApiContext, object?> handler, bool auth, bool write)
    {
        _routes.MapMethods(BackendPaths.Root + path, new[] { method }, (HttpContext http) => Run(http, path, handler, auth, write));
    }

    private async Task Run(HttpContext http, string path, Func<ApiContext, object?> handler, bool auth, bool write)
    {
        object? result;
        try
        {
            var fields = await RequestFields.ReadAsync(http.Request, http.RequestAborted);
            long userId = auth ? await AuthenticateAsync(http) : 0;
            result = write
                ? await _state.Database.WriteAsync(db => handler(new ApiContext(_state, http, fields, userId, db)), http.RequestAborted)
                : await _state.Database.ReadAsync(db => handler(new ApiContext(_state, http, fields, userId, db)), http.RequestAborted);
            if (result is ThenWrite writeNext)
                result = await _state.Database.WriteAsync(db => writeNext.Writer(new ApiContext(_state, http, fields, userId, db)), http.RequestAborted);
            if (result is ThenRead then)
                result = await _state.Database.ReadAsync(db => then.Reader(new ApiContext(_state, http, fields, then.UserId, db)), http.RequestAborted, urgent: true);
        }
        catch (ApiException e)
        {
            await WriteJson(http, e.Status, ErrorBody.Build(e));
            return;
        }
        catch (BadHttpRequestException e)
        {
            // Oversized or malformed bodies that Kestrel itself refuses while we read them.
            int status = e.StatusCode is >= 400 and < 500 ? e.StatusCode : 400;
            await WriteJson(http, status, ErrorBody.Build(new ApiException(status, status, "The request could not be read.")));
            return;
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            // A constraint caught what a check missed (two racing inserts): refuse, never answer 500.
            await WriteJson(http, 422, ErrorBody.Build(new ApiException(422, 422, "The request conflicts with the stored state.")));
            return;
        }
        catch (Exception e)
        {
            _log($"backend: {path} failed: {e.GetType().Name}: {e.Message}");
            await WriteJson(http, 500, ErrorBody.Build(new ApiException(500, 500, "Internal error.")));
            return;
        }
        if (result is DeferredError deferred)
        {
            await WriteJson(http, deferred.Error.Status, ErrorBody.Build(deferred.Error));
            return;
        }
        if (result is JsonReply reply)
        {
            await WriteText(http, 200, reply.Text);
            return;
        }
        await WriteJson(http, 200, result is JToken t ? t : Json.From(result ?? new JObject()));
    }

    private static Task WriteText(HttpContext http, int status, string text)
    {
        if (http.Response.HasStarted) return Task.CompletedTask;
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        var writer = http.Response.BodyWriter;
        var span = writer.GetSpan(Utf8.GetMaxByteCount(text.Length));
        writer.Advance(Utf8.GetBytes(text, span));
        return writer.FlushAsync().AsTask();
    }

    private async ValueTask<long> AuthenticateAsync(HttpContext http)
    {
        string header = http.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.Ordinal) || header.Length <= prefix.Length || header.Length > 512)
            throw ApiException.Unauthorized();
        string hash = HashToken(header[prefix.Length..]);
        if (_state.TokenCache.TryGetValue(hash, out var cached)) return cached;
        var bytes = Convert.FromHexString(hash);
        long? userId = await _state.Database.ReadAsync(db => db.Scalar<long?>("SELECT user_id FROM tokens WHERE hash = $h", ("$h", bytes)), http.RequestAborted);
        if (userId is not long id) throw ApiException.Unauthorized();
        _state.TokenCache[hash] = id;
        return id;
    }

    /// <summary>SHA-256 of the token, as stored: the token itself is never kept.</summary>
    internal static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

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
            using (var jw = new Newtonsoft.Json.JsonTextWriter(sw) { Formatting = Newtonsoft.Json.Formatting.None })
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
