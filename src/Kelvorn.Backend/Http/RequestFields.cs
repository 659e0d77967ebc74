using System.Globalization;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Http;

/// <summary>The named values of a request: query for GET, form fields (url-encoded, multipart or a flat JSON object) for POST.</summary>
public sealed class RequestFields
{
    private readonly Dictionary<string, string> _values;

    private readonly int _maxListItems;

    private RequestFields(Dictionary<string, string> values, JToken? json, int maxListItems = 64)
    {
        _values = values;
        Json = json;
        _maxListItems = maxListItems;
    }

    /// <summary>The parsed JSON body of a raw post, when it had one.</summary>
    public JToken? Json { get; }

    public static readonly RequestFields Empty = new(new Dictionary<string, string>(), null);

    public static async Task<RequestFields> ReadAsync(HttpRequest request, BackendOptions options, CancellationToken ct)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var q in request.Query) values[q.Key] = q.Value.ToString();
        if (!HttpMethods.IsPost(request.Method)) return new RequestFields(values, null, options.MaxBodyListItems);

        if (request.HasFormContentType)
        {
            IFormCollection form;
            try { form = await request.ReadFormAsync(ct); }
            catch (Exception ex) when (ex is InvalidDataException or IOException or BadHttpRequestException)
            {
                throw ApiException.BadRequest("The form could not be read.");
            }
            foreach (var f in form) values[f.Key] = f.Value.ToString();
            return new RequestFields(values, null, options.MaxBodyListItems);
        }

        // Anything else is read as text: empty (a form post without fields) or a JSON document.
        string text;
        using (var reader = new StreamReader(request.Body))
        {
            var buffer = new char[4096];
            var sb = new System.Text.StringBuilder();
            int n;
            while ((n = await reader.ReadAsync(buffer.AsMemory(), ct)) > 0)
            {
                sb.Append(buffer, 0, n);
                if (sb.Length > options.MaxBodyChars) throw ApiException.BadRequest("The body is too large.");
            }
            text = sb.ToString();
        }
        if (string.IsNullOrWhiteSpace(text)) return new RequestFields(values, null, options.MaxBodyListItems);
        JToken json;
        try
        {
            using var jr = new JsonTextReader(new StringReader(text)) { MaxDepth = 32, DateParseHandling = DateParseHandling.None, ArrayPool = Model.Json.CharPool.Shared };
            json = JToken.ReadFrom(jr);
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest("The body is not valid JSON.");
        }
        if (json is JObject obj)
        {
            foreach (var p in obj.Properties())
            {
                if (p.Value.Type is JTokenType.String or JTokenType.Integer or JTokenType.Float or JTokenType.Boolean)
                    values[p.Name] = Convert.ToString(((JValue)p.Value).Value, CultureInfo.InvariantCulture) ?? "";
            }
        }
        return new RequestFields(values, json, options.MaxBodyListItems);
    }

    public bool Has(string name) => _values.ContainsKey(name);

    public string? Optional(string name) => _values.TryGetValue(name, out var v) ? v : null;

    /// <summary>A required text; a missing one is a validation error with code 1 on that field.</summary>
    public string Text(string name, int maxLength = 256)
    {
        if (!_values.TryGetValue(name, out var v)) throw ApiException.Validation(name, 1, $"The {name} field is required.");
        if (v.Length > maxLength) throw ApiException.Validation(name, 1, $"The {name} field is too long.");
        return v;
    }

    /// <summary>
    /// A required text holding a free-form JSON object that the server keeps for the client: bounded in length and in
    /// nesting, one object and nothing after it; anything else is a validation error with code 1 on that field, so that
    /// nothing stored can later make the record that holds it unreadable.
    /// </summary>
    public JObject JsonObject(string name, int maxLength, int maxDepth)
    {
        string text = Text(name, maxLength);
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = maxDepth, DateParseHandling = DateParseHandling.None, ArrayPool = Model.Json.CharPool.Shared };
            var token = JToken.ReadFrom(reader);
            if (reader.Read()) throw ApiException.Validation(name, 1, $"The {name} field holds more than one value.");
            return token as JObject ?? throw ApiException.Validation(name, 1, $"The {name} field must be an object.");
        }
        catch (JsonException)
        {
            throw ApiException.Validation(name, 1, $"The {name} field is not valid JSON or is nested too deep.");
        }
    }

    /// <summary>A required whole number; missing or malformed is a validation error with code 1 on that field.</summary>
    public int Int(string name)
    {
        if (!_values.TryGetValue(name, out var v)) throw ApiException.Validation(name, 1, $"The {name} field is required.");
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw ApiException.Validation(name, 1, $"The {name} field must be an integer.");
        return n;
    }

    public int? OptionalInt(string name)
    {
        if (!_values.TryGetValue(name, out var v) || v.Length == 0) return null;
        return Int(name);
    }

    /// <summary>
    /// The raw JSON body read as a record. Its shape is checked against the record first: a member of the wrong type,
    /// out of its range or a list with empty entries is a validation error on that member, anything else a 400.
    /// </summary>
    public T Body<T>() where T : class
    {
        if (Json is not JObject obj) throw ApiException.BadRequest("A JSON object body is required.");
        BodyShape.Check(obj, typeof(T), _maxListItems);
        T? body;
        try
        {
            body = obj.ToObject<T>(Kelvorn.Backend.Model.Json.Serializer);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or OverflowException or InvalidCastException)
        {
            throw ApiException.BadRequest("The body does not have the expected shape.");
        }
        return body ?? throw ApiException.BadRequest("A JSON object body is required.");
    }
}
