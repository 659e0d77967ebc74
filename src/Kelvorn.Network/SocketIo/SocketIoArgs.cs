using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kelvorn.Network.SocketIo;

/// <summary>The arguments of one Socket.IO event, read by index; shared by our client wrapper and server.</summary>
public sealed class SocketIoArgs
{
    private readonly JsonElement[] _values;
    private readonly IReadOnlyList<byte[]> _attachments;

    public SocketIoArgs(IReadOnlyList<JsonElement> values, IReadOnlyList<byte[]>? attachments = null)
    {
        _values = new JsonElement[values.Count];
        for (int i = 0; i < values.Count; i++) _values[i] = values[i].Clone();
        _attachments = attachments ?? Array.Empty<byte[]>();
    }

    private SocketIoArgs(JsonElement[] values, IReadOnlyList<byte[]> attachments)
    {
        _values = values;
        _attachments = attachments;
    }

    /// <summary>The arguments after the first (an event's arguments after its name), sharing these values.</summary>
    public SocketIoArgs Tail() => _values.Length <= 1 ? new SocketIoArgs(Array.Empty<JsonElement>(), _attachments) : new SocketIoArgs(_values[1..], _attachments);

    /// <summary>Empty argument list.</summary>
    public static SocketIoArgs Empty { get; } = new(Array.Empty<JsonElement>());

    public int Count => _values.Length;

    /// <summary>Reads a JSON array text, e.g. the tail of an event packet, with the binary attachments it refers to.</summary>
    public static SocketIoArgs FromJsonArray(string jsonArray, IReadOnlyList<byte[]>? attachments = null)
    {
        // One document that owns its memory: its elements stay valid without a copy each.
        var root = JsonElement.Parse(jsonArray);
        if (root.ValueKind != JsonValueKind.Array) throw new FormatException("Socket.IO arguments must be a JSON array.");
        var values = new JsonElement[root.GetArrayLength()];
        int i = 0;
        foreach (var e in root.EnumerateArray()) values[i++] = e;
        return new SocketIoArgs(values, attachments ?? Array.Empty<byte[]>());
    }

    /// <summary>
    /// False when some text in the arguments cannot be read as text (a lone surrogate escape such as
    /// "\ud800"); such a packet is dropped whole rather than half handled.
    /// </summary>
    public bool IsWellFormedText()
    {
        foreach (var v in _values)
            if (!WellFormed(v)) return false;
        return true;
    }

    private static bool WellFormed(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { _ = e.GetString(); return true; }
                catch (InvalidOperationException) { return false; }
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (!WellFormed(item)) return false;
                return true;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    try { _ = p.Name; }
                    catch (InvalidOperationException) { return false; }
                    if (!WellFormed(p.Value)) return false;
                }
                return true;
            default:
                return true;
        }
    }

    /// <summary>A binary attachment argument (the "_placeholder" object of a binary event); FormatException otherwise.</summary>
    public byte[] GetBytes(int index)
    {
        var e = Get(index);
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("_placeholder", out var mark) && mark.ValueKind == JsonValueKind.True
            && e.TryGetProperty("num", out var num) && num.TryGetInt32(out int n) && (uint)n < (uint)_attachments.Count)
            return _attachments[n];
        throw new FormatException($"Argument {index} is not a binary attachment.");
    }

    /// <summary>True when the argument is there and is a JSON string.</summary>
    public bool IsText(int index) => (uint)index < (uint)_values.Length && _values[index].ValueKind == JsonValueKind.String;

    /// <summary>A text argument as it stands; other kinds as their JSON text. Null when absent.</summary>
    public string? GetText(int index)
    {
        if ((uint)index >= (uint)_values.Length) return null;
        var e = _values[index];
        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Null => null,
            _ => e.GetRawText(),
        };
    }

    /// <summary>An integer argument; throws FormatException when it is missing or not an integer.</summary>
    public int GetInt(int index)
    {
        var e = Get(index);
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v)) return v;
        throw new FormatException($"Argument {index} is not an integer.");
    }

    public double GetDouble(int index)
    {
        var e = Get(index);
        if (e.ValueKind == JsonValueKind.Number) return e.GetDouble();
        throw new FormatException($"Argument {index} is not a number.");
    }

    public float GetFloat(int index) => (float)GetDouble(index);

    public bool GetBool(int index)
    {
        var e = Get(index);
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"Argument {index} is not a boolean."),
        };
    }

    /// <summary>The raw JSON of one argument.</summary>
    public string GetRawJson(int index) => Get(index).GetRawText();

    /// <summary>All arguments as one JSON array text.</summary>
    public string ToJsonArray()
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < _values.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(_values[i].GetRawText());
        }
        return sb.Append(']').ToString();
    }

    public override string ToString() => ToJsonArray();

    private JsonElement Get(int index)
    {
        if ((uint)index >= (uint)_values.Length) throw new FormatException($"Argument {index} is missing ({_values.Length} given).");
        return _values[index];
    }

    /// <summary>
    /// Writes event name and arguments as the JSON array of an event packet. Arguments may be text, integers,
    /// floating numbers, booleans or null; JSON records travel as text, as the master's events expect.
    /// </summary>
    public static string EncodeEvent(string eventName, IReadOnlyList<object?> args)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        return Encode(eventName, args);
    }

    /// <summary>Writes arguments alone as a JSON array (an acknowledgement's data).</summary>
    public static string EncodeArray(IReadOnlyList<object?> args) => Encode(null, args);

    private static string Encode(string? eventName, IReadOnlyList<object?> args)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartArray();
            if (eventName != null) w.WriteStringValue(eventName);
            foreach (var a in args) WriteValue(w, a);
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case JsonElement e: e.WriteTo(w); break;
            default:
                throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                    "Socket.IO argument of type {0} is not supported (text, number, bool or null).", value.GetType().Name));
        }
    }
}
