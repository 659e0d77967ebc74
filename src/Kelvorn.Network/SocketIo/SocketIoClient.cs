using Kelvorn.Engine.App;
using Kelvorn.Engine.Hosting;
using SocketIOClient.Transport;
using Library = SocketIOClient;

namespace Kelvorn.Network.SocketIo;

/// <summary>
/// One Socket.IO connection to the default namespace over WebSocket. Nothing happens until Connect;
/// every event, connect, disconnect and error reaches the game through the main-thread queue.
/// </summary>
public sealed class SocketIoClient : IDisposable
{
    private readonly Library.SocketIO _socket;
    private readonly MainThreadQueue _queue;
    private readonly Dictionary<string, Action<SocketIoArgs>> _handlers = new(StringComparer.Ordinal);
    private readonly object _sendGate = new();
    private Task _sendChain = Task.CompletedTask;
    private volatile bool _disposed;

    public SocketIoClient(string url, MainThreadQueue queue, SocketIoClientOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        options ??= new SocketIoClientOptions();
        Url = url;
        _socket = new Library.SocketIO(url, new Library.SocketIOOptions
        {
            EIO = 4,
            Transport = TransportProtocol.WebSocket,
            AutoUpgrade = false,
            Reconnection = options.Reconnection,
            ConnectionTimeout = options.ConnectionTimeout,
            // The library pastes query pairs into the address as they stand, so they are escaped here.
            Query = options.Query.Count == 0
                ? null
                : options.Query.Select(q => new KeyValuePair<string, string>(Uri.EscapeDataString(q.Key), Uri.EscapeDataString(q.Value))).ToList(),
        });
        _socket.OnConnected += (_, _) => Post(() =>
        {
            IsConnected = true;
            Connected?.Invoke();
        });
        _socket.OnDisconnected += (_, reason) => Post(() =>
        {
            bool was = IsConnected;
            IsConnected = false;
            if (was) Disconnected?.Invoke(reason ?? "");
        });
        _socket.OnError += (_, message) => Post(() => Error?.Invoke(message ?? ""));
        _socket.OnPing += (_, _) => Post(() => PingCount++);
    }

    /// <summary>The server address this client talks to.</summary>
    public string Url { get; }

    /// <summary>True between the connect and disconnect events, as the main thread has seen them.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>Server pings answered so far, as the main thread has seen them.</summary>
    public int PingCount { get; private set; }

    /// <summary>Raised on the main thread once the default namespace is joined.</summary>
    public event Action? Connected;

    /// <summary>Raised on the main thread with the library's reason text.</summary>
    public event Action<string>? Disconnected;

    /// <summary>Raised on the main thread when connecting or sending fails.</summary>
    public event Action<string>? Error;

    /// <summary>Starts connecting in the background; the outcome arrives as Connected or Error.</summary>
    public void Connect()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _ = RunAsync(() => _socket.ConnectAsync(), "connect");
    }

    /// <summary>Closes the connection; Disconnected follows.</summary>
    public void Disconnect()
    {
        if (_disposed) return;
        _ = RunAsync(() => _socket.DisconnectAsync(), "disconnect");
    }

    /// <summary>Sends one event; arguments are JSON texts (as strings), numbers or booleans. Order is kept.</summary>
    public void Emit(string eventName, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (var a in args)
        {
            if (a is not (null or string or int or long or bool or float or double))
                throw new ArgumentException($"Socket.IO argument of type {a.GetType().Name} is not supported.", nameof(args));
        }
        object[] data = args.Select(a => a!).ToArray();
        lock (_sendGate)
        {
            _sendChain = _sendChain.ContinueWith(_ => RunAsync(() => _socket.EmitAsync(eventName, data), "emit " + eventName),
                TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Sets the one handler of an event, replacing any earlier one; it runs on the main thread.</summary>
    public void On(string eventName, Action<SocketIoArgs> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        bool first;
        lock (_handlers)
        {
            first = !_handlers.ContainsKey(eventName);
            _handlers[eventName] = handler;
        }
        if (first) _socket.On(eventName, response => Receive(eventName, response));
    }

    /// <summary>Sets a handler that receives the first argument as text (a JSON text payload).</summary>
    public void OnText(string eventName, Action<string> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        On(eventName, args => handler(args.GetText(0) ?? ""));
    }

    /// <summary>Removes the handler of an event.</summary>
    public void Off(string eventName)
    {
        lock (_handlers) _handlers.Remove(eventName);
        _socket.Off(eventName);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A closed connection must not start a reconnect that would find its parts disposed under it: the
        // library's reconnect runs on a pool thread, where a failure would end the process.
        _socket.Options.Reconnection = false;
        try { _socket.Dispose(); }
        catch (Exception ex) { Log.Write("Socket.IO client dispose: " + ex.Message); }
    }

    private void Receive(string eventName, Library.SocketIOResponse response)
    {
        SocketIoArgs args;
        try
        {
            var values = new List<System.Text.Json.JsonElement>(response.Count);
            for (int i = 0; i < response.Count; i++) values.Add(response.GetValue(i));
            args = new SocketIoArgs(values);
        }
        catch (Exception ex)
        {
            Log.Write($"Socket.IO event \"{eventName}\" dropped: {ex.Message}");
            return;
        }
        Post(() =>
        {
            Action<SocketIoArgs>? handler;
            lock (_handlers) _handlers.TryGetValue(eventName, out handler);
            if (handler == null) return;
            try { handler(args); }
            catch (FormatException ex) { Log.Write($"Socket.IO event \"{eventName}\" has bad arguments {args}: {ex.Message}"); }
        });
    }

    private async Task RunAsync(Func<Task> work, string what)
    {
        try { await work().ConfigureAwait(false); }
        catch (Exception ex)
        {
            Post(() =>
            {
                Log.Write($"Socket.IO {what} failed: {ex.Message}");
                Error?.Invoke(ex.Message);
            });
        }
    }

    private void Post(Action action)
    {
        if (_disposed) return;
        _queue.Post(() =>
        {
            if (!_disposed) action();
        });
    }
}
