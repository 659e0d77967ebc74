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

    public static string Write(object? value)
    {
        var sw = new StringWriter(new System.Text.StringBuilder(256), System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(sw) { Formatting = Formatting.None })
            Serializer.Serialize(writer, value);
        return sw.ToString();
    }

    public static T Read<T>(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text));
        return Reader.Deserialize<T>(reader)!;
    }
}
