using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>
/// A parsed success reply. Members are named by path ("a.b" is member b of object a); a required member
/// that is missing, null or of the wrong shape throws <see cref="DBReplyException"/>, so a handler reads
/// everything it needs before it changes anything.
/// </summary>
public sealed class DBReply
{
    /// <summary>Error code given to the failure callback when a success reply cannot be read.</summary>
    public const int InvalidReplyCode = -2;

    public string Text { get; }

    public JToken Root { get; }

    private DBReply(string text, JToken root)
    {
        Text = text;
        Root = root;
    }

    public static DBReply Parse(string? text)
    {
        text ??= "";
        try
        {
            return new DBReply(text, JToken.Parse(text));
        }
        catch (JsonException ex)
        {
            throw new DBReplyException("The reply is not JSON", ex);
        }
    }

    /// <summary>The element at the path, or null when any step is missing or not an object.</summary>
    public JToken? Find(string path)
    {
        JToken? current = Root;
        foreach (var key in path.Split('.'))
        {
            if (current is not JObject obj) return null;
            current = obj[key];
        }
        return current;
    }

    public T Required<T>(string path) where T : class
    {
        var token = Find(path);
        if (token == null || token.Type == JTokenType.Null) throw new DBReplyException($"The reply lacks \"{path}\"");
        return Convert<T>(token, path) ?? throw new DBReplyException($"The reply lacks \"{path}\"");
    }

    public int RequiredInt(string path)
    {
        var token = Find(path);
        if (token is not JValue { Type: JTokenType.Integer } value) throw new DBReplyException($"\"{path}\" is not an integer");
        try { return value.Value<int>(); }
        catch (OverflowException ex) { throw new DBReplyException($"\"{path}\" is out of range", ex); }
    }

    /// <summary>Null when the member is missing or null; a present member of the wrong shape still throws.</summary>
    public T? Optional<T>(string path) where T : class
    {
        var token = Find(path);
        return token == null || token.Type == JTokenType.Null ? null : Convert<T>(token, path);
    }

    /// <summary>The whole reply as one record or list.</summary>
    public T Whole<T>() where T : class
    {
        if (Root.Type == JTokenType.Null) throw new DBReplyException("The reply is empty");
        return Convert<T>(Root, "reply") ?? throw new DBReplyException("The reply is empty");
    }

    private static T? Convert<T>(JToken token, string path) where T : class
    {
        try
        {
            return token.ToObject<T>(Kelvorn.Game.Core.ReflectionContracts.Serializer());
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            throw new DBReplyException($"\"{path}\" has the wrong shape", ex);
        }
    }
}
