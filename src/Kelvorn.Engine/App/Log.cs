namespace Kelvorn.Engine.App;

/// <summary>Plain log lines, written to standard error and to any listener.</summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<string>? Line;

    /// <summary>When false, lines go only to listeners (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Write(string line)
    {
        if (WriteToConsole)
        {
            lock (Gate) Console.Error.WriteLine(line);
        }
        Line?.Invoke(line);
    }

    public static void Write(string format, params object?[] args) => Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void Exception(string context, Exception ex) => Write($"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
}
