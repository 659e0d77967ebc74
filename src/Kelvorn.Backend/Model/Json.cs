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

    public static string Write(object? value) => JsonConvert.SerializeObject(value, Formatting.None, Settings);

    public static T Read<T>(string text) => JsonConvert.DeserializeObject<T>(text, Settings)!;
}
