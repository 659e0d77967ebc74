namespace Kelvorn.Network.Server;

/// <summary>
/// Where the server side writes its lines. The server runs without the engine, so whoever hosts it says
/// where lines go; by default they go to standard error.
/// </summary>
public interface IServerLog
{
    void Write(string line);

    /// <summary>A log that hands each line to <paramref name="write"/>.</summary>
    static IServerLog From(Action<string> write) => new DelegateLog(write);

    private sealed class DelegateLog(Action<string> write) : IServerLog
    {
        public void Write(string line) => write(line);
    }
}

/// <summary>Lines to standard error, one writer at a time.</summary>
public sealed class ConsoleServerLog : IServerLog
{
    public static readonly ConsoleServerLog Instance = new();

    private static readonly object Gate = new();

    private ConsoleServerLog() { }

    public void Write(string line)
    {
        lock (Gate) Console.Error.WriteLine(line);
    }
}
