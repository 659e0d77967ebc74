using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Kelvorn.Backend.Model;

/// <summary>
/// Reads the JSON records kept in the database so that one bad member never takes the whole record down. A record
/// that reads cleanly costs one pass. One that does not (written by an older version, or damaged in the file) is read
/// again member by member: a free-form value nested so deep that the record would pass the depth readers allow is cut,
/// a member of the wrong type keeps its default, and each is named so the caller can report it. Only a text that is
/// not JSON at all cannot be read.
/// </summary>
public static class StoredJson
{
    /// <summary>Nesting a stored record may have, free-form values included; replies that carry it stay within what the client reads.</summary>
    public const int MaxDepth = 32;

    private static readonly JsonSerializer Strict = Create(null);

    private static JsonSerializer Create(List<string>? errors)
    {
        var settings = new JsonSerializerSettings
        {
            ContractResolver = Json.Settings.ContractResolver,
            MissingMemberHandling = MissingMemberHandling.Ignore,
            DateParseHandling = DateParseHandling.None,
            MaxDepth = errors == null ? MaxDepth : null,
        };
        if (errors != null)
        {
            settings.Error = (_, e) =>
            {
                // Only the member that failed is skipped; the error is handled once, where it happened.
                if (e.CurrentObject != e.ErrorContext.OriginalObject) return;
                errors.Add(e.ErrorContext.Path ?? "");
                e.ErrorContext.Handled = true;
            };
        }
        var serializer = JsonSerializer.Create(settings);
        serializer.CheckAdditionalContent = true;
        return serializer;
    }

    /// <summary>
    /// Whether a stored text may be sent as it is: one object, whole (every bracket closed, no string left open) and
    /// nested no deeper than allowed. A scan of the characters, far cheaper than a parse, since the hottest replies send
    /// every character this way; what it lets through the server itself wrote from a record.
    /// </summary>
    public static bool IsSendable(string text)
    {
        var span = text.AsSpan().TrimStart();
        if (span.IsEmpty || span[0] != '{') return false;
        int depth = 0;
        int i = 0;
        while (true)
        {
            // Runs of plain characters are skipped at once: only brackets, quotes and escapes change the scan.
            int next = span[i..].IndexOfAny(Structural);
            if (next < 0) return false;
            i += next;
            switch (span[i])
            {
                case '"':
                    // To the closing quote, past escaped characters.
                    while (true)
                    {
                        int end = span[(i + 1)..].IndexOfAny(StringEnds);
                        if (end < 0) return false;
                        i += end + 1;
                        if (span[i] == '"') break;
                        i++;
                        if (i >= span.Length) return false;
                    }
                    break;
                case '\\':
                    // Outside a string a backslash opens nothing: passed over.
                    break;
                case '{' or '[':
                    if (++depth > MaxDepth) return false;
                    break;
                case '}' or ']':
                    if (--depth < 0) return false;
                    // Nothing but white space after the object closes.
                    if (depth == 0) return span[(i + 1)..].IsWhiteSpace();
                    break;
            }
            i++;
        }
    }

    private static readonly System.Buffers.SearchValues<char> Structural = System.Buffers.SearchValues.Create("\"\\{}[]");
    private static readonly System.Buffers.SearchValues<char> StringEnds = System.Buffers.SearchValues.Create("\"\\");

    /// <summary>
    /// The stored record, or null when the text is not a JSON object at all. <paramref name="damaged"/> names the members
    /// that could not be read and were left at their defaults (null when there were none).
    /// </summary>
    public static T? Read<T>(string text, out List<string>? damaged) where T : class
    {
        damaged = null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, ArrayPool = Json.CharPool.Shared };
            return Strict.Deserialize<T>(reader);
        }
        catch (JsonException) { }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or InvalidCastException) { }

        JToken tree;
        try
        {
            // The tree is read without a depth limit: loading it is a loop, not a recursion, whatever the nesting.
            using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = null, DateParseHandling = DateParseHandling.None, ArrayPool = Json.CharPool.Shared };
            tree = JToken.ReadFrom(reader);
        }
        catch (JsonException)
        {
            return null;
        }
        if (tree is not JObject) return null;
        var errors = new List<string>();
        CutDeepValues(tree, typeof(T), 0, errors);
        T? value;
        try
        {
            value = tree.ToObject<T>(Create(errors));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or OverflowException or InvalidCastException)
        {
            return null;
        }
        damaged = errors.Count > 0 ? errors : null;
        return value;
    }

    /// <summary>Follows the record's members; a free-form member whose nesting passes the limit is replaced by null.</summary>
    private static void CutDeepValues(JToken token, Type type, int depth, List<string> errors)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (typeof(JToken).IsAssignableFrom(type))
        {
            if (depth + Height(token) > MaxDepth)
            {
                errors.Add(token.Path);
                token.Replace(JValue.CreateNull());
            }
            return;
        }
        switch (Json.Serializer.ContractResolver.ResolveContract(type))
        {
            case JsonArrayContract list when token is JArray array:
                foreach (var item in array.ToList()) CutDeepValues(item, list.CollectionItemType ?? typeof(object), depth + 1, errors);
                return;
            case JsonObjectContract record when token is JObject obj:
                foreach (var property in record.Properties)
                {
                    if (property.PropertyName == null || property.PropertyType == null) continue;
                    if (obj.TryGetValue(property.PropertyName, StringComparison.Ordinal, out var value))
                        CutDeepValues(value, property.PropertyType, depth + 1, errors);
                }
                return;
        }
    }

    /// <summary>Levels of nesting below a token (0 for a plain value), counted without recursion.</summary>
    private static int Height(JToken token)
    {
        int height = 0;
        var stack = new Stack<(JToken Token, int Level)>();
        stack.Push((token, 0));
        while (stack.Count > 0)
        {
            var (t, level) = stack.Pop();
            switch (t)
            {
                case JProperty property:
                    stack.Push((property.Value, level));
                    break;
                case JContainer container:
                    height = Math.Max(height, level + 1);
                    foreach (var child in container.Children()) stack.Push((child, level + 1));
                    break;
            }
        }
        return height;
    }
}
