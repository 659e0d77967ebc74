using System.Globalization;
using System.Text;
using System.Threading.Channels;

namespace Kelvorn.Backend.Guards;

/// <summary>
/// The server's log: one line per refused or failed request and per notable event, written to a file by a thread of
/// its own so that no request waits on the disk. The file is moved aside at its size limit (one older file kept), and
/// lines that arrive faster than the disk takes them are counted and dropped rather than held in memory. Callers write
/// paths, field names and the server's own messages only: never a token, a player id or another value a client sent.
/// </summary>
internal sealed class ServerLog : IDisposable
{
    private const int QueueLength = 4096;

    private readonly Channel<string> _lines = Channel.CreateBounded<string>(new BoundedChannelOptions(QueueLength)
    {
        FullMode = BoundedChannelFullMode.DropWrite,
        SingleReader = true,
    });

    private readonly string? _path;
    private readonly long _maxBytes;
    private readonly TimeProvider _clock;
    private readonly Action<string>? _listener;
    private readonly Thread? _writer;
    private long _dropped;

    public ServerLog(string? path, long maxBytes, TimeProvider clock, Action<string>? listener)
    {
        _path = string.IsNullOrEmpty(path) ? null : Path.GetFullPath(path);
        _maxBytes = Math.Max(4096, maxBytes);
        _clock = clock;
        _listener = listener;
        if (_path == null) return;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "backend-log" };
        _writer.Start();
    }

    /// <summary>The file written, or null when the log goes only to its listener.</summary>
    public string? FilePath => _path;

    public void Write(string message)
    {
        string line = _clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture) + " " + message;
        _listener?.Invoke(line);
        if (_writer != null && !_lines.Writer.TryWrite(line)) Interlocked.Increment(ref _dropped);
    }

    /// <summary>The line of a refused or failed request.</summary>
    public void Request(int status, string method, string path, string reason)
        => Write(string.Create(CultureInfo.InvariantCulture, $"{status} {Clean(method, 8)} {Clean(path, 160)} {reason}"));

    /// <summary>Text from a request made safe for one log line: bounded, without line breaks or control characters.</summary>
    public static string Clean(string text, int max)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max));
        foreach (char ch in text)
        {
            if (sb.Length >= max)
            {
                sb.Append('…');
                break;
            }
            sb.Append(char.IsControl(ch) ? '?' : ch);
        }
        return sb.ToString();
    }

    private void WriteLoop()
    {
        var reader = _lines.Reader;
        StreamWriter? file = null;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            try
            {
                file ??= Open();
                while (reader.TryRead(out var line))
                {
                    long dropped = Interlocked.Exchange(ref _dropped, 0);
                    if (dropped > 0) file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"({dropped} log lines dropped: written faster than the disk took them, or while it failed)"));
                    file.WriteLine(line);
                    if (file.BaseStream.Length >= _maxBytes)
                    {
                        file.Dispose();
                        File.Move(_path!, _path + ".1", overwrite: true);
                        file = Open();
                    }
                }
                file.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A disk that fails stops no request: what is queued meanwhile is counted as dropped, and the file is
                // opened again with the next lines.
                try { file?.Dispose(); } catch (IOException) { }
                file = null;
                while (reader.TryRead(out _)) Interlocked.Increment(ref _dropped);
            }
        }
        try { file?.Dispose(); } catch (IOException) { }
    }

    private StreamWriter Open()
    {
        var dir = Path.GetDirectoryName(_path!);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new StreamWriter(new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), new UTF8Encoding(false));
    }

    /// <summary>Writes what is queued and closes the file.</summary>
    public void Dispose()
    {
        _lines.Writer.TryComplete();
        _writer?.Join(TimeSpan.FromSeconds(5));
    }
}
