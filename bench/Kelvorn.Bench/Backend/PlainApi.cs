using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kelvorn.Bench.Backend;

/// <summary>
/// The backend's baseline: a plain minimal API on the same host kind (slim builder, Kestrel on loopback,
/// no logging) with one GET that answers a JSON body of the size asked for, made once per size. What it
/// costs is what any endpoint costs before it reads a row.
/// </summary>
public sealed class PlainApi : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<int, byte[]> _bodies = new();

    private PlainApi(WebApplication app) => _app = app;

    public string Url { get; private set; } = "";

    public static PlainApi Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0);
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        var api = new PlainApi(app);
        app.MapGet("/plain", (HttpContext context) =>
        {
            int size = int.TryParse(context.Request.Query["size"], out int s) ? Math.Clamp(s, 2, 1 << 20) : 2;
            var body = api._bodies.GetOrAdd(size, Body);
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = body.Length;
            return context.Response.Body.WriteAsync(body).AsTask();
        });
        app.StartAsync().GetAwaiter().GetResult();
        api.Url = app.Urls.First();
        return api;
    }

    /// <summary>A JSON object of exactly <paramref name="size"/> bytes: {"pad":"xxxx…"} cut or filled to size.</summary>
    private static byte[] Body(int size)
    {
        var body = new byte[size];
        body.AsSpan().Fill((byte)'x');
        body[0] = (byte)'{';
        body[^1] = (byte)'}';
        if (size >= 10) "\"pad\":\""u8.CopyTo(body.AsSpan(1));
        if (size >= 10) body[^2] = (byte)'"';
        return body;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
