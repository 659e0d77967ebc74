/*
 * Decodes a packet by moving one position forward over a span it only borrows. The throwing
 * readers advance through Take, while the Try readers advance through TryTake or TryReadByte,
 * store a reason in Fault and return false. On top of these sit the tagged values: a kind byte,
 * then a payload whose form the kind decides. The Skip methods check values and step past them
 * without building them, and one overload records where each starts so a caller can return to it
 * later. The position lives in the struct itself, so a copy advances on its own; pass the reader
 * by ref to share progress.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Kelvorn.Network.Wire;

/// <summary>Reads a packet with bounds, type and range checks; any failure throws NetDecodeException.</summary>
public ref struct WireReader
{
    /// <summary>
    /// The second argument makes decoding throw on invalid bytes instead of substituting
    /// replacement characters; ReadString turns that into a NetDecodeException.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(false, true);
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
    }

    public readonly int Position => _pos;

    public readonly int Remaining => _data.Length - _pos;

    public readonly bool AtEnd => _pos == _data.Length;

    /// <summary>
    /// A view of the unread bytes; taking it does not advance the position.
    /// </summary>
    public readonly ReadOnlySpan<byte> Rest => _data[_pos..];

    /// <summary>
    /// Both bounds count from the start of the packet, not from the current position, so earlier
    /// values can be revisited.
    /// </summary>
    public readonly ReadOnlySpan<byte> Slice(int from, int to) => _data[from..to];

    private ReadOnlySpan<byte> Take(int n)
    {
        // Comparing n with what is left, rather than adding it to the position, keeps a huge n
        // from overflowing the test. The position moves only once the check has passed.
        if (n < 0 || _data.Length - _pos < n) throw new NetDecodeException($"Truncated: {n} bytes wanted, {_data.Length - _pos} left.");
        var s = _data.Slice(_pos, n);
        _pos += n;
        return s;
    }

    public byte ReadByte() => Take(1)[0];

    /// <summary>The next n bytes as they stand.</summary>
    public ReadOnlySpan<byte> ReadSpan(int n) => Take(n);

    /// <summary>
    /// Seven bits per byte, lowest group first, with the high bit meaning that more follow. Bytes
    /// AC 02 give 0x2C + (2 &lt;&lt; 7) = 44 + 256 = 300. Shifts run 0, 7, 14, 21, 28, so a fifth
    /// byte that still has its high bit set is refused.
    /// </summary>
    public uint ReadVarUInt()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new NetDecodeException("Malformed variable-length number.");
    }

    /// <summary>A count or id that must not exceed max.</summary>
    public int ReadVarInt(int max)
    {
        uint v = ReadVarUInt();
        // Compared as unsigned, so a number above int.MaxValue is refused here instead of turning
        // negative in the cast below.
        if (v > (uint)max) throw new NetDecodeException($"{v} is out of range (at most {max}).");
        return (int)v;
    }

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    /// <summary>
    /// NaN and infinities are refused, so code that uses the result can rely on a finite number.
    /// </summary>
    public float ReadFloat()
    {
        float f = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        if (!float.IsFinite(f)) throw new NetDecodeException("A float is not finite.");
        return f;
    }

    public double ReadDouble()
    {
        double d = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        if (!double.IsFinite(d)) throw new NetDecodeException("A double is not finite.");
        return d;
    }

    public bool ReadBoolByte()
    {
        byte b = ReadByte();
        if (b > 1) throw new NetDecodeException($"A bool holds {b}.");
        return b == 1;
    }

    public string ReadString(int maxBytes = NetLimits.MaxStringBytes)
    {
        // The prefix counts UTF-8 bytes, not characters, and is held to maxBytes before any of the
        // text is taken.
        int n = ReadVarInt(maxBytes);
        var bytes = Take(n);
        try { return Utf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new NetDecodeException("A string is not valid UTF-8."); }
    }

    /// <summary>Checks a string without making it.</summary>
    public void SkipString(int maxBytes = NetLimits.MaxStringBytes)
    {
        int n = ReadVarInt(maxBytes);
        if (!System.Text.Unicode.Utf8.IsValid(Take(n))) throw new NetDecodeException("A string is not valid UTF-8.");
    }

    // ---- checks that do not throw ----
    // A peer's garbage is checked with these: a packet that fails costs a few comparisons, not an
    // exception, so a flood of bad packets cannot stall the thread that reads them. On failure the
    // reader's position is left where the fault was found and the reason is a fixed text.

    /// <summary>Why the last Try call failed.</summary>
    public string? Fault { get; private set; }

    /// <summary>
    /// Returns false in every case, so a check can record its reason and leave in one expression,
    /// as in "test || Fail(reason)".
    /// </summary>
    private bool Fail(string reason)
    {
        Fault = reason;
        return false;
    }

    /// <summary>The next n bytes as they stand.</summary>
    public bool TryReadSpan(int n, out ReadOnlySpan<byte> span) => TryTake(n, out span);

    private bool TryTake(int n, out ReadOnlySpan<byte> span)
    {
        // Same bounds rule as Take, but a failure leaves the position alone and hands back an
        // empty span.
        if (n < 0 || _data.Length - _pos < n)
        {
            span = default;
            return Fail("truncated");
        }
        span = _data.Slice(_pos, n);
        _pos += n;
        return true;
    }

    public bool TryReadByte(out byte value)
    {
        if (_pos >= _data.Length)
        {
            value = 0;
            return Fail("truncated");
        }
        value = _data[_pos++];
        return true;
    }

    /// <summary>
    /// Same decoding as ReadVarUInt. On failure value may hold the groups read so far, so use it
    /// only when this returns true.
    /// </summary>
    public bool TryReadVarUInt(out uint value)
    {
        value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (!TryReadByte(out byte b)) return false;
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return Fail("malformed variable-length number");
    }

    /// <summary>A count or id that must not exceed max.</summary>
    public bool TryReadVarInt(int max, out int value)
    {
        value = 0;
        if (!TryReadVarUInt(out uint v)) return false;
        if (v > (uint)max) return Fail("number out of range");
        value = (int)v;
        return true;
    }

    public bool TryReadUInt32(out uint value)
    {
        value = 0;
        if (!TryTake(4, out var s)) return false;
        value = BinaryPrimitives.ReadUInt32LittleEndian(s);
        return true;
    }

    public bool TryReadDouble(out double value)
    {
        value = 0;
        if (!TryTake(8, out var s)) return false;
        value = BinaryPrimitives.ReadDoubleLittleEndian(s);
        // The value is assigned before the test, so a refused NaN or infinity is still in the out
        // parameter.
        return double.IsFinite(value) || Fail("a double is not finite");
    }

    /// <summary>
    /// Takes all 4 * n bytes at once, so a short packet fails before any float is examined, and a
    /// non-finite float leaves the position after the whole group.
    /// </summary>
    private bool TrySkipFloats(int n)
    {
        if (!TryTake(4 * n, out var s)) return false;
        for (int i = 0; i < n; i++)
            if (!float.IsFinite(BinaryPrimitives.ReadSingleLittleEndian(s[(4 * i)..]))) return Fail("a float is not finite");
        return true;
    }

    /// <summary>Checks one tagged value without making it.</summary>
    public bool TrySkipValue(out NetValueKind kind)
    {
        kind = default;
        if (!TryReadByte(out byte k)) return false;
        // The tags are contiguous from String (1) to Vector3 (7), so two comparisons refuse 0, 8
        // and above. A new kind needs this range, the one in ReadKind, and both switches that
        // treat the last case as Vector3 to change together.
        if (k < (byte)NetValueKind.String || k > (byte)NetValueKind.Vector3) return Fail("unknown value tag");
        kind = (NetValueKind)k;
        switch (kind)
        {
            case NetValueKind.String:
                if (!TryReadVarInt(NetLimits.MaxStringBytes, out int n) || !TryTake(n, out var text)) return false;
                return System.Text.Unicode.Utf8.IsValid(text) || Fail("a string is not valid UTF-8");
            case NetValueKind.Int: return TryTake(4, out _);
            case NetValueKind.Float: return TrySkipFloats(1);
            case NetValueKind.Double: return TryReadDouble(out _);
            case NetValueKind.Bool:
                if (!TryReadByte(out byte b)) return false;
                return b <= 1 || Fail("a bool is neither 0 nor 1");
            case NetValueKind.Vector2: return TrySkipFloats(2);
            default: return TrySkipFloats(3);
        }
    }

    /// <summary>
    /// The count is one plain byte, checked against the limit before a caller loops or indexes by
    /// it.
    /// </summary>
    private bool TryReadCount(out int count)
    {
        count = 0;
        if (!TryReadByte(out byte n)) return false;
        if (n > NetLimits.MaxValues) return Fail("too many values");
        count = n;
        return true;
    }

    /// <summary>Checks a value count and its values.</summary>
    public bool TrySkipValues(out int count)
    {
        if (!TryReadCount(out count)) return false;
        for (int i = 0; i < count; i++)
            if (!TrySkipValue(out _)) return false;
        return true;
    }

    /// <summary>Checks a value count and its values, noting each value's tag and where it starts (counted from origin).</summary>
    public bool TrySkipValues(Span<NetValueKind> kinds, Span<int> offsets, int origin, out int count)
    {
        // Both spans need room for the count read, which can reach NetLimits.MaxValues; a shorter
        // one makes the indexing below throw.
        if (!TryReadCount(out count)) return false;
        for (int i = 0; i < count; i++)
        {
            // Noted before the tag is read, so the offset points at the tag. With origin at the
            // count byte, the first value is at 1; if it is an Int (tag plus four bytes), the
            // second is at 6.
            offsets[i] = _pos - origin;
            if (!TrySkipValue(out kinds[i])) return false;
        }
        return true;
    }

    public NetValueKind ReadKind()
    {
        byte k = ReadByte();
        if (k < (byte)NetValueKind.String || k > (byte)NetValueKind.Vector3) throw new NetDecodeException($"Unknown value tag {k}.");
        return (NetValueKind)k;
    }

    /// <summary>
    /// Reads the tag with its usual check, then puts the position back so the next read sees the
    /// same tag.
    /// </summary>
    public NetValueKind PeekKind()
    {
        int at = _pos;
        var k = ReadKind();
        _pos = at;
        return k;
    }

    /// <summary>
    /// Consumes the tag even when it does not match, so a caller unsure of the kind should use
    /// PeekKind first.
    /// </summary>
    private void Expect(NetValueKind kind)
    {
        var k = ReadKind();
        if (k != kind) throw new NetDecodeException($"Expected {kind}, found {k}.");
    }

    public int ReadTaggedInt() { Expect(NetValueKind.Int); return ReadInt32(); }
    public float ReadTaggedFloat() { Expect(NetValueKind.Float); return ReadFloat(); }
    public double ReadTaggedDouble() { Expect(NetValueKind.Double); return ReadDouble(); }
    public bool ReadTaggedBool() { Expect(NetValueKind.Bool); return ReadBoolByte(); }
    public string ReadTaggedString() { Expect(NetValueKind.String); return ReadString(); }
    /// <summary>
    /// C# evaluates arguments left to right, which makes the reads follow the wire order X, then Y.
    /// </summary>
    public Vector2 ReadTaggedVector2() { Expect(NetValueKind.Vector2); return new Vector2(ReadFloat(), ReadFloat()); }
    public Vector3 ReadTaggedVector3() { Expect(NetValueKind.Vector3); return new Vector3(ReadFloat(), ReadFloat(), ReadFloat()); }

    /// <summary>Reads one tagged value, boxed.</summary>
    public object ReadValue()
    {
        // ReadKind has already limited k to the seven known tags, so the last arm can only be
        // Vector3. The arms share no common type, so each result is boxed as its own type.
        var k = ReadKind();
        return k switch
        {
            NetValueKind.String => ReadString(),
            NetValueKind.Int => ReadInt32(),
            NetValueKind.Float => ReadFloat(),
            NetValueKind.Double => ReadDouble(),
            NetValueKind.Bool => ReadBoolByte(),
            NetValueKind.Vector2 => new Vector2(ReadFloat(), ReadFloat()),
            _ => new Vector3(ReadFloat(), ReadFloat(), ReadFloat()),
        };
    }

    /// <summary>Checks one tagged value without making it; returns its tag.</summary>
    public NetValueKind SkipValue()
    {
        // Fault is set here because each failing path of TrySkipValue ends in Fail. Going through
        // it keeps the throwing and non-throwing checks to the same rules.
        if (!TrySkipValue(out var k)) throw new NetDecodeException(Fault!);
        return k;
    }

    /// <summary>A value count followed by the values, boxed.</summary>
    public object[] ReadValues()
    {
        // The count is limited before the array is allocated, so a packet cannot ask for more than
        // NetLimits.MaxValues slots.
        int n = ReadVarIntByte();
        var values = new object[n];
        for (int i = 0; i < n; i++) values[i] = ReadValue();
        return values;
    }

    /// <summary>Checks a value count and its values; returns the count.</summary>
    public int SkipValues()
    {
        if (!TrySkipValues(out int n)) throw new NetDecodeException(Fault!);
        return n;
    }

    /// <summary>Checks a value count and its values, noting each value's tag and where it starts (counted from origin); returns the count.</summary>
    public int SkipValues(Span<NetValueKind> kinds, Span<int> offsets, int origin)
    {
        if (!TrySkipValues(kinds, offsets, origin, out int n)) throw new NetDecodeException(Fault!);
        return n;
    }

    /// <summary>
    /// Reads a single plain byte, not a variable-length number, matching how WireWriter.WriteValues
    /// sends the count.
    /// </summary>
    private int ReadVarIntByte()
    {
        int n = ReadByte();
        if (n > NetLimits.MaxValues) throw new NetDecodeException($"{n} values are more than {NetLimits.MaxValues}.");
        return n;
    }
}
