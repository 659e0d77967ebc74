using Kelvorn.Engine.App;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Reads the JSON texts that reach a fighter from the server. Nothing here throws: bad text is logged
/// in one line and the caller's defaults are used, so the frame loop never sees a parse error.
/// </summary>
public static class FighterJson
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    });

    public static void Warn(string what, string problem) => Log.Write($"Fighter: {what}: {problem}.");

    /// <summary>
    /// The object the text describes, filled over the defaults; keys listed in required that are absent
    /// are logged (their defaults stay). Malformed text gives the defaults.
    /// </summary>
    public static T Read<T>(string? json, string what, IReadOnlyList<string> required, Func<T> defaults) where T : class
    {
        var value = defaults();
        if (string.IsNullOrWhiteSpace(json))
        {
            Warn(what, "no data; defaults used");
            return value;
        }
        try
        {
            if (JToken.Parse(json) is not JObject obj)
            {
                Warn(what, "not a JSON object; defaults used");
                return value;
            }
            List<string>? missing = null;
            foreach (var key in required)
                if (obj[key] is null || obj[key]!.Type == JTokenType.Null) (missing ??= new()).Add(key);
            using (var reader = obj.CreateReader()) Serializer.Populate(reader, value);
            if (missing != null) Warn(what, "missing " + string.Join(", ", missing) + "; defaults used for them");
            return value;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Warn(what, "malformed (" + ex.Message + "); defaults used");
            return defaults();
        }
    }

    /// <summary>The object, or null after one log line when the text is malformed or lacks a required key.</summary>
    public static T? TryRead<T>(string? json, string what, IReadOnlyList<string> required) where T : class, new()
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Warn(what, "no data; ignored");
            return null;
        }
        try
        {
            if (JToken.Parse(json) is not JObject obj)
            {
                Warn(what, "not a JSON object; ignored");
                return null;
            }
            foreach (var key in required)
                if (obj[key] is null || obj[key]!.Type == JTokenType.Null)
                {
                    Warn(what, "missing " + key + "; ignored");
                    return null;
                }
            var value = new T();
            using (var reader = obj.CreateReader()) Serializer.Populate(reader, value);
            return value;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Warn(what, "malformed (" + ex.Message + "); ignored");
            return null;
        }
    }

    /// <summary>A JSON list, or an empty list after one log line when the text is not one ("" and "null" are an empty list silently).</summary>
    public static List<T> ReadList<T>(string? json, string what)
    {
        if (string.IsNullOrWhiteSpace(json) || json.Trim() == "null") return new List<T>();
        try
        {
            if (JToken.Parse(json) is not JArray array)
            {
                Warn(what, "not a JSON list; empty list used");
                return new List<T>();
            }
            var list = new List<T>(array.Count);
            foreach (var item in array)
            {
                var v = item.ToObject<T>(Serializer);
                if (v != null) list.Add(v);
            }
            return list;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Warn(what, "malformed (" + ex.Message + "); empty list used");
            return new List<T>();
        }
    }
}
