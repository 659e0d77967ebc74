namespace Kelvorn.Servers.Game;

/// <summary>Reads one content file the server runs on; a file it can't read names itself in the error.</summary>
public static class ContentFile
{
    public static T Read<T>(string path, Func<string, T> parse)
    {
        try { return parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException($"the content file {path} is damaged: {e.Message}", e);
        }
    }
}
