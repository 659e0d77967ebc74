using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

namespace Kelvorn.Bench.Master;

/// <summary>
/// A lean Engine.IO 4 client over one WebSocket, enough to stand in for thousands of players or game
/// servers in one process: it joins the default namespace, answers pings, sends events and notes when a
/// named event arrives. Sends are serialised; the receive loop runs on its own task.
/// </summary>
internal sealed class EioClient : IAsyncDisposable
{
    private readonly ClientWebSocket _ws = new();
    private readonly SemaphoreSlim _send = new(1, 1);
    private readonly object _gate = new();
    private string? _awaited;
    private TaskCompletionSource<(long At, int Bytes)>? _arrival;
    private Task? _receive;

    /// <summary>Events that arrived, by name (the first text argument's name only).</summary>
    public int Received;

    /// <summary>Connects and joins the namespace; returns once a packet starting with the prefix arrived.</summary>
    public static async Task<EioClient> ConnectAsync(int port, string query, string firstPrefix, CancellationToken cancel)
    {
        var c = new EioClient();
        c._ws.Options.KeepAliveInterval = TimeSpan.Zero;
        await c._ws.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/socket.io/?EIO=4&transport=websocket&{query}"), cancel);
        var first = c.ExpectPrefix(firstPrefix);
        c._receive = Task.Run(c.ReceiveLoopAsync, CancellationToken.None);
        await c.SendAsync("40");
        await first.WaitAsync(TimeSpan.FromSeconds(60), cancel);
        return c;
    }

    /// <summary>Arms the wait for the next event of that name; returns when it arrived (timestamp, bytes).</summary>
    public Task<(long At, int Bytes)> Expect(string eventName) => ExpectPrefix(Prefix(eventName));

    public static string Prefix(string eventName) => "42[\"" + eventName + "\"";

    public Task<(long At, int Bytes)> ExpectPrefix(string prefix)
    {
        lock (_gate)
        {
            _awaited = prefix;
            _arrival = new TaskCompletionSource<(long, int)>(TaskCreationOptions.RunContinuationsAsynchronously);
            return _arrival.Task;
        }
    }

    public async Task SendAsync(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        await _send.WaitAsync();
        try { await _ws.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None); }
        finally { _send.Release(); }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[4096];
        var message = new MemoryStream();
        try
        {
            while (_ws.State == WebSocketState.Open)
            {
                var result = await _ws.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close) return;
                string text;
                int bytes;
                if (result.EndOfMessage && message.Length == 0)
                {
                    text = Encoding.UTF8.GetString(buffer, 0, Math.Min(result.Count, 64));
                    bytes = result.Count;
                }
                else
                {
                    message.Write(buffer, 0, result.Count);
                    if (!result.EndOfMessage) continue;
                    bytes = (int)message.Length;
                    text = Encoding.UTF8.GetString(message.GetBuffer(), 0, Math.Min(bytes, 64));
                    message.SetLength(0);
                }
                long at = Stopwatch.GetTimestamp();
                if (text == "2")
                {
                    _ = SendAsync("3");
                    continue;
                }
                Interlocked.Increment(ref Received);
                TaskCompletionSource<(long, int)>? done = null;
                lock (_gate)
                {
                    if (_awaited != null && text.StartsWith(_awaited, StringComparison.Ordinal))
                    {
                        done = _arrival;
                        _awaited = null;
                    }
                }
                done?.TrySetResult((at, bytes));
            }
        }
        catch (Exception) when (_ws.State != WebSocketState.Open)
        {
        }
        catch (WebSocketException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (_ws.State == WebSocketState.Open)
            {
                using var t = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", t.Token);
            }
        }
        catch (Exception) { }
        _ws.Dispose();
        if (_receive != null) await Task.WhenAny(_receive, Task.Delay(1000));
    }
}
