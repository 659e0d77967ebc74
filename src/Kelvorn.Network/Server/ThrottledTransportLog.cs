using LiteNetLib;

namespace Kelvorn.Network.Server;

/// <summary>
/// Where the transport library's own complaints go (malformed or unexpected datagrams, mostly): at most a few
/// lines a window, then one line that says how many were held back. Without it, anyone who sends junk to the
/// port writes a line to the console for every few datagrams.
/// </summary>
public sealed class ThrottledTransportLog : INetLogger
{
    public const int LinesPerWindow = 5;
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    private static readonly object Gate = new();
    private static bool s_installed;

    private readonly object _lock = new();
    private readonly Action<string> _write;
    private readonly Func<DateTime> _now;
    private DateTime _windowStart = DateTime.MinValue;
    private int _written, _held;

    public ThrottledTransportLog(Action<string> write, Func<DateTime>? now = null)
    {
        _write = write;
        _now = now ?? (() => DateTime.UtcNow);
    }

    /// <summary>Puts a throttled log in the library's place once for the process (standard error by default).</summary>
    public static void Install(Action<string>? write = null)
    {
        lock (Gate)
        {
            if (s_installed) return;
            s_installed = true;
            NetDebug.Logger = new ThrottledTransportLog(write ?? Console.Error.WriteLine);
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string? held = null, line = null;
        lock (_lock)
        {
            var now = _now();
            if (now - _windowStart >= Window)
            {
                if (_held > 0) held = $"Network transport: {_held} more lines held back in the last {Window.TotalSeconds:0} s.";
                _windowStart = now;
                _written = 0;
                _held = 0;
            }
            if (_written < LinesPerWindow)
            {
                _written++;
                // The library puts whole stack traces in some lines: the first line says what happened.
                string text = args.Length == 0 ? str : SafeFormat(str, args);
                int end = text.IndexOf('\n');
                line = "Network transport: " + (end < 0 ? text : text[..end].TrimEnd());
            }
            else _held++;
        }
        if (held != null) _write(held);
        if (line != null) _write(line);
    }

    private static string SafeFormat(string format, object[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }
}
