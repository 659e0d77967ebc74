/*
 * Lets packets carry a small number in place of a message name. A list finds names by index and a
 * dictionary finds indexes by name; Add fills both and nothing removes entries, so an index stays
 * fixed. WriteTable sends the list in order and ReadTable rebuilds it, and names sent by number
 * read back correctly only while both ends hold equal tables.
 */
namespace Kelvorn.Network.Wire;

/// <summary>
/// Message names both ends agree on in the handshake; a known name travels as its index (one or two
/// bytes), any other name as its text.
/// </summary>
public sealed class NetNameTable
{
    private readonly List<string> _names = new();
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);

    public NetNameTable(IEnumerable<string>? names = null)
    {
        if (names == null) return;
        foreach (var n in names) Add(n);
    }

    public IReadOnlyList<string> Names => _names;

    private void Add(string name)
    {
        if (string.IsNullOrEmpty(name) || System.Text.Encoding.UTF8.GetByteCount(name) > NetLimits.MaxNameBytes) throw new ArgumentException($"Bad message name '{name}'.");
        // A repeated name keeps its first index and takes no slot: a, b, a gives a 0 and b 1.
        if (_ids.ContainsKey(name)) return;
        if (_names.Count >= NetLimits.MaxNameTable) throw new ArgumentException($"At most {NetLimits.MaxNameTable} names.");
        _ids[name] = _names.Count;
        _names.Add(name);
    }

    public void WriteName(WireWriter w, string name)
    {
        if (_ids.TryGetValue(name, out int id))
        {
            // Zero announces a name sent as text, so indexes shift by one: the third name has
            // index 2, travels as 3 and is read from _names[2].
            w.WriteVarUInt((uint)id + 1);
            return;
        }
        w.WriteVarUInt(0);
        w.WriteString(name);
    }

    public string ReadName(ref WireReader r)
    {
        int id = r.ReadVarInt(_names.Count);
        if (id > 0) return _names[id - 1];
        var name = r.ReadString(NetLimits.MaxNameBytes);
        if (name.Length == 0) throw new NetDecodeException("An empty message name.");
        return name;
    }

    /// <summary>ReadName without exceptions, for what a peer sends: false when no name can be read.</summary>
    public bool TryReadName(ref WireReader r, out string name)
    {
        name = "";
        if (!r.TryReadVarInt(_names.Count, out int id)) return false;
        if (id > 0)
        {
            name = _names[id - 1];
            return true;
        }
        if (!r.TryReadVarInt(NetLimits.MaxNameBytes, out int n) || !r.TryReadSpan(n, out var bytes)) return false;
        // Checked before decoding because GetString would replace invalid bytes with U+FFFD
        // instead of failing.
        if (n == 0 || !System.Text.Unicode.Utf8.IsValid(bytes)) return false;
        name = System.Text.Encoding.UTF8.GetString(bytes);
        return true;
    }

    internal void WriteTable(WireWriter w)
    {
        w.WriteVarUInt((uint)_names.Count);
        foreach (var n in _names) w.WriteString(n);
    }

    internal static NetNameTable ReadTable(ref WireReader r)
    {
        int n = r.ReadVarInt(NetLimits.MaxNameTable);
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = r.ReadString(NetLimits.MaxNameBytes);
        // Received names pass through the same checks in Add; its ArgumentException is turned into
        // the decoder's exception type.
        try { return new NetNameTable(names); }
        catch (ArgumentException ex) { throw new NetDecodeException(ex.Message); }
    }
}
