/*
 * Builds packets in the format WireReader decodes, appending to one array that grows as needed and
 * is reused after Reset. Each write reserves its bytes through Take, which also advances Length.
 * The Write overloads put a kind tag before the payload, while the methods named for a type write
 * the bare payload, so the reading side must use the matching tagged or untagged call.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Kelvorn.Network.Wire;

/// <summary>A reusable little-endian packet buffer; Reset and write again, nothing is allocated once it has grown.</summary>
public sealed class WireWriter
{
    private static readonly UTF8Encoding Utf8 = new(false, true);
    private byte[] _buffer;

    public WireWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length { get; private set; }

    /// <summary>
    /// The whole array, including bytes beyond Length left from earlier packets. Growth replaces
    /// it, so fetch it again after writing.
    /// </summary>
    public byte[] Buffer => _buffer;

    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    /// <summary>
    /// Keeps the array, so a span obtained earlier will see the next packet's bytes.
    /// </summary>
    public void Reset() => Length = 0;

    private Span<byte> Take(int n)
    {
        // At least doubles: with 250 of 256 bytes used, taking 10 needs 260 and gives 512. Length
        // + n wins when one write is larger than the doubled size. Reserved bytes may hold old
        // data, so callers must fill them all.
        if (Length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + n));
        var s = _buffer.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>Unsigned LEB128: ids and counts below 128 take one byte.</summary>
    public void WriteVarUInt(uint value)
    {
        // For 300 the loop writes AC (low seven bits plus the continuation bit), leaving 2, which
        // goes out as the final byte 02.
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);

    /// <summary>
    /// Pass finite values only: WireReader refuses NaN and infinities.
    /// </summary>
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    public void WriteString(string value)
    {
        // Measured in bytes because that is what the prefix carries. Text that cannot be encoded,
        // such as a lone surrogate, throws here before the length is written.
        int n = Utf8.GetByteCount(value);
        if (n > NetLimits.MaxStringBytes) throw new ArgumentException($"A string of {n} bytes is longer than {NetLimits.MaxStringBytes}.");
        WriteVarUInt((uint)n);
        Utf8.GetBytes(value, Take(n));
    }

    /// <summary>
    /// The overload, and so the tag, follows the argument's compile-time type: Write(1) sends an
    /// Int and Write(1.0) a Double, which ReadTaggedInt would refuse.
    /// </summary>
    public void Write(int value) { WriteByte((byte)NetValueKind.Int); WriteInt32(value); }

    public void Write(float value) { WriteByte((byte)NetValueKind.Float); WriteFloat(value); }

    public void Write(double value) { WriteByte((byte)NetValueKind.Double); WriteDouble(value); }

    public void Write(bool value) { WriteByte((byte)NetValueKind.Bool); WriteByte(value ? (byte)1 : (byte)0); }

    public void Write(string value) { WriteByte((byte)NetValueKind.String); WriteString(value); }

    public void Write(Vector2 value)
    {
        WriteByte((byte)NetValueKind.Vector2);
        WriteFloat(value.X);
        WriteFloat(value.Y);
    }

    public void Write(Vector3 value)
    {
        WriteByte((byte)NetValueKind.Vector3);
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    /// <summary>Writes a boxed value with its tag; only the wire's value types are accepted (null is sent as "").</summary>
    public void WriteValue(object? value)
    {
        // Matches the exact boxed type without numeric conversion, so a boxed long or enum reaches
        // the default case and throws.
        switch (value)
        {
            case null: Write(""); break;
            case string s: Write(s); break;
            case int i: Write(i); break;
            case float f: Write(f); break;
            case double d: Write(d); break;
            case bool b: Write(b); break;
            case Vector2 v2: Write(v2); break;
            case Vector3 v3: Write(v3); break;
            default: throw new ArgumentException($"A {value.GetType().Name} cannot be sent; use string, int, float, double, bool, Vector2 or Vector3.");
        }
    }

    public void WriteValues(ReadOnlySpan<object?> values)
    {
        // Checked before the cast to a byte and before anything is written. A value refused later
        // in the loop leaves the count and earlier values in the buffer.
        if (values.Length > NetLimits.MaxValues) throw new ArgumentException($"{values.Length} values are more than {NetLimits.MaxValues}.");
        WriteByte((byte)values.Length);
        foreach (var v in values) WriteValue(v);
    }
}
