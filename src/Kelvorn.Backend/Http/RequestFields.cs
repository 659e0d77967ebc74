using System.Globalization;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Http;

/// <summary>The named values of a request: query for GET, form fields (url-encoded, multipart or a flat JSON object) for POST.</summary>
public sealed class RequestFields
{
    private readonly Dictionary<string, string> _values;

    private RequestFields(Dictionary<string, string> values, JToken? json)
    {
        _values = values;
        Json = json;
    }

    /// <summary>The parsed JSON body of a raw post, when it had one.</summary>
    public JToken? Json { get; }

    public static readonly RequestFields Empty = new(new Dictionary<string, string>(), null);

    public static async Task<RequestFields> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var q in request.Query) values[q.Key] = q.Value.ToString();
        if (!HttpMethods.IsPost(request.Method)) return new RequestFields(values, null);

        if (request.HasFormContentType)
        {
            IFormCollection form;
            try { form = await request.ReadFormAsync(ct); }
            catch (Exception ex) when (ex is InvalidDataException or IOException or BadHttpRequestException)
            {
                throw ApiException.BadRequest("The form could not be read.");
            }
            foreach (var f in form) values[f.Key] = f.Value.ToString();
            return new RequestFields(values, null);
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
                if (sb.Length > BackendLimits.MaxBodyChars) throw ApiException.BadRequest("The body is too large.");
            }
            text = sb.ToString();
        }
        if (string.IsNullOrWhiteSpace(text)) return new RequestFields(values, null);
        JToken json;
        try
        {
            using var jr = new JsonTextReader(new StringReader(text)) { MaxDepth = 32, DateParseHandling = DateParseHandling.None };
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
        return new RequestFields(values, json);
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

    /// <summary>The raw JSON body read as a record; a missing or mismatched body is a 400.</summary>
    public T Body<T>() where T : class
    {
        if (Json is not JObject obj) throw ApiException.BadRequest("A JSON object body is required.");
        try
        {
            return obj.ToObject<T>(Kelvorn.Backend.Model.Json.Serializer)
                   ?? throw ApiException.BadRequest("A JSON object body is required.");
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest("The body does not have the expected shape.");
        }
        catch (ArgumentException)
        {
            throw ApiException.BadRequest("The body does not have the expected shape.");
        }
    }
}
