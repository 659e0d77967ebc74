using Newtonsoft.Json;

namespace Kelvorn.Protocol;

/// <summary>JSON texts of the wire: serializer defaults, enums as numbers, a missing object as "null".</summary>
public static class WireJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        Formatting = Formatting.None,
        MaxDepth = 32,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    public static string Serialize(object? value) => JsonConvert.SerializeObject(value, Settings);

    /// <summary>Reads a record; throws JsonException on malformed text.</summary>
    public static T? Deserialize<T>(string json) => JsonConvert.DeserializeObject<T>(json, Settings);

    /// <summary>Reads a record; false with the reason when the text is not valid for it.</summary>
    public static bool TryDeserialize<T>(string? json, out T? value, out string error)
    {
        value = default;
        error = "";
        if (json == null)
        {
            error = "no text";
            return false;
        }
        try
        {
            value = Deserialize<T>(json);
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
    }
}
