using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Kelvorn.Network.Wire;

/// <summary>Reads a packet with bounds, type and range checks; any failure throws NetDecodeException.</summary>
public ref struct WireReader
{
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

    public readonly ReadOnlySpan<byte> Rest => _data[_pos..];

    public readonly ReadOnlySpan<byte> Slice(int from, int to) => _data[from..to];

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || _data.Length - _pos < n) throw new NetDecodeException($"Truncated: {n} bytes wanted, {_data.Length - _pos} left.");
        var s = _data.Slice(_pos, n);
        _pos += n;
        return s;
    }

    public byte ReadByte() => Take(1)[0];

    /// <summary>The next n bytes as they stand.</summary>
    public ReadOnlySpan<byte> ReadSpan(int n) => Take(n);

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
        if (v > (uint)max) throw new NetDecodeException($"{v} is out of range (at most {max}).");
        return (int)v;
    }

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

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

    public NetValueKind ReadKind()
    {
        byte k = ReadByte();
        if (k < (byte)NetValueKind.String || k > (byte)NetValueKind.Vector3) throw new NetDecodeException($"Unknown value tag {k}.");
        return (NetValueKind)k;
    }

    public NetValueKind PeekKind()
    {
        int at = _pos;
        var k = ReadKind();
        _pos = at;
        return k;
    }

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
    public Vector2 ReadTaggedVector2() { Expect(NetValueKind.Vector2); return new Vector2(ReadFloat(), ReadFloat()); }
    public Vector3 ReadTaggedVector3() { Expect(NetValueKind.Vector3); return new Vector3(ReadFloat(), ReadFloat(), ReadFloat()); }

    /// <summary>Reads one tagged value, boxed.</summary>
    public object ReadValue()
    {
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
        var k = ReadKind();
        switch (k)
        {
            case NetValueKind.String: SkipString(); break;
            case NetValueKind.Int: Take(4); break;
            case NetValueKind.Float: ReadFloat(); break;
            case NetValueKind.Double: ReadDouble(); break;
            case NetValueKind.Bool: ReadBoolByte(); break;
            case NetValueKind.Vector2: ReadFloat(); ReadFloat(); break;
            default: ReadFloat(); ReadFloat(); ReadFloat(); break;
        }
        return k;
    }

    /// <summary>A value count followed by the values, boxed.</summary>
    public object[] ReadValues()
    {
        int n = ReadVarIntByte();
        var values = new object[n];
        for (int i = 0; i < n; i++) values[i] = ReadValue();
        return values;
    }

    /// <summary>Checks a value count and its values; returns the count.</summary>
    public int SkipValues()
    {
        int n = ReadVarIntByte();
        for (int i = 0; i < n; i++) SkipValue();
        return n;
    }

    /// <summary>Checks a value count and its values, noting each value's tag and where it starts (counted from origin); returns the count.</summary>
    public int SkipValues(Span<NetValueKind> kinds, Span<int> offsets, int origin)
    {
        int n = ReadVarIntByte();
        for (int i = 0; i < n; i++)
        {
            offsets[i] = _pos - origin;
            kinds[i] = SkipValue();
        }
        return n;
    }

    private int ReadVarIntByte()
    {
        int n = ReadByte();
        if (n > NetLimits.MaxValues) throw new NetDecodeException($"{n} values are more than {NetLimits.MaxValues}.");
        return n;
    }
}
