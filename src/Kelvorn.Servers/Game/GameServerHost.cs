/*
 * Starts a game server on the caller's thread, then ticks it on a background thread until Dispose
 * stops the loop and tears everything down.
 */
using Kelvorn.Engine.App;

namespace Kelvorn.Servers.Game;

/// <summary>A game server on a thread of its own, asking the given backend about its players.</summary>
public sealed class GameServerHost : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly BackendPlayerDirectory _directory;
    private readonly Thread _thread;

    public GameServerHost(string backendApiRoot, int port = 0, GameServerOptions? options = null)
    {
        _directory = new BackendPlayerDirectory(backendApiRoot, ServerCommandLine.ServerKey());
        Server = new GameServer(options, _directory);
        // Runs before the thread exists, so a damaged content file throws to the caller.
        Port = Server.Start(port);
        _thread = new Thread(() =>
        {
            // An exception escaping a thread would end the process; caught here, it ends only the
            // ticking.
            try { Server.Run(_stop.Token); }
            catch (Exception ex) { Log.Exception("Game server: the tick loop stopped", ex); }
        })
        { IsBackground = true, Name = "game server" };
        _thread.Start();
    }

    public GameServer Server { get; }

    public int Port { get; }

    public void Dispose()
    {
        _stop.Cancel();
        // Waits up to five seconds for the last tick, since ticks change the server's state
        // without locks.
        _thread.Join(TimeSpan.FromSeconds(5));
        Server.Shutdown(TimeSpan.FromSeconds(3));
        Server.Dispose();
        // Goes last because lookups use it until the server's Dispose cancels them.
        _directory.Dispose();
    }
}
