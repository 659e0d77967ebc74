using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Kelvorn.Backend.Model;

/// <summary>The one serializer of the server: members travel under their snake_case names unless a key is given.</summary>
public static class Json
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        ContractResolver = new DefaultContractResolver { NamingStrategy = new SnakeCaseNamingStrategy() },
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        DateParseHandling = DateParseHandling.None,
        MaxDepth = 64,
    };

    public static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    public static JToken From(object? value) => value == null ? JValue.CreateNull() : JToken.FromObject(value, Serializer);

    // Serializers are made once: JsonConvert's helpers build a new one from the settings on every call. The reader
    // checks for content after the value as JsonConvert does.
    private static readonly JsonSerializer Reader = CreateReader();

    private static JsonSerializer CreateReader()
    {
        var s = JsonSerializer.Create(Settings);
        s.CheckAdditionalContent = true;
        return s;
    }

    [ThreadStatic] private static System.Text.StringBuilder? t_text;

    public static string Write(object? value)
    {
        // The text is built in this thread's kept buffer (taken while in use, so a nested write makes its own), so that
        // a record's text costs its string and not a builder grown piece by piece.
        var text = t_text ?? new System.Text.StringBuilder(4096);
        t_text = null;
        try
        {
            using (var sw = new StringWriter(text, System.Globalization.CultureInfo.InvariantCulture))
            using (var writer = new JsonTextWriter(sw) { Formatting = Formatting.None, ArrayPool = CharPool.Shared })
                Serializer.Serialize(writer, value);
            return text.ToString();
        }
        finally
        {
            text.Clear();
            if (text.Capacity <= 256 * 1024) t_text = text;
        }
    }

    public static T Read<T>(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { ArrayPool = CharPool.Shared };
        return Reader.Deserialize<T>(reader)!;
    }

    /// <summary>The readers' and writers' character buffers, borrowed from the shared pool instead of made per use.</summary>
    public sealed class CharPool : IArrayPool<char>
    {
        public static readonly CharPool Shared = new();

        public char[] Rent(int minimumLength) => System.Buffers.ArrayPool<char>.Shared.Rent(minimumLength);

        public void Return(char[]? array)
        {
            if (array != null) System.Buffers.ArrayPool<char>.Shared.Return(array);
        }
    }
}
