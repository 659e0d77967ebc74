using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kelvorn.Network.Wire;

/// <summary>
/// The checked arguments of one message, kept as their wire bytes with each value's tag and place, so
/// that handlers read them typed without boxing and relays forward them without encoding them again.
/// Reused from message to message.
/// </summary>
internal sealed class NetArgs
{
    private readonly NetValueKind[] _kinds = new NetValueKind[NetLimits.MaxValues];
    private readonly int[] _offsets = new int[NetLimits.MaxValues];
    private byte[] _raw = new byte[128];
    private readonly ShortStrings _strings = new();

    public int Count { get; private set; }

    public ReadOnlySpan<NetValueKind> Kinds => _kinds.AsSpan(0, Count);

    /// <summary>The count and tagged values as they arrived.</summary>
    public ReadOnlySpan<byte> Raw => _raw.AsSpan(0, Length);

    public int Length { get; private set; }

    /// <summary>Checks a value count and its values at the reader, and keeps a copy of their bytes.</summary>
    public void Load(ref WireReader r)
    {
        int start = r.Position;
        int n = r.SkipValues(_kinds, _offsets, start);
        var bytes = r.Slice(start, r.Position);
        if (_raw.Length < bytes.Length) _raw = new byte[Math.Max(bytes.Length, _raw.Length * 2)];
        bytes.CopyTo(_raw);
        Length = bytes.Length;
        Count = n;
    }

    /// <summary>Load without exceptions: false (and nothing kept) when the values are not well formed.</summary>
    public bool TryLoad(ref WireReader r)
    {
        int start = r.Position;
        if (!r.TrySkipValues(_kinds, _offsets, start, out int n))
        {
            Count = 0;
            Length = 0;
            return false;
        }
        var bytes = r.Slice(start, r.Position);
        if (_raw.Length < bytes.Length) _raw = new byte[Math.Max(bytes.Length, _raw.Length * 2)];
        bytes.CopyTo(_raw);
        Length = bytes.Length;
        Count = n;
        return true;
    }

    private WireReader Reader(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), $"The message has {Count} arguments.");
        return new WireReader(_raw.AsSpan(_offsets[index], Length - _offsets[index]));
    }

    /// <summary>An argument as the given type; no boxing for value types. The wrong type throws InvalidCastException.</summary>
    public T Get<T>(int index)
    {
        var r = Reader(index);
        var k = _kinds[index];
        if (typeof(T) == typeof(int) && k == NetValueKind.Int) { int v = r.ReadTaggedInt(); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(float) && k == NetValueKind.Float) { float v = r.ReadTaggedFloat(); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(double) && k == NetValueKind.Double) { double v = r.ReadTaggedDouble(); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(bool) && k == NetValueKind.Bool) { bool v = r.ReadTaggedBool(); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(Vector2) && k == NetValueKind.Vector2) { var v = r.ReadTaggedVector2(); return Unsafe.As<Vector2, T>(ref v); }
        if (typeof(T) == typeof(Vector3) && k == NetValueKind.Vector3) { var v = r.ReadTaggedVector3(); return Unsafe.As<Vector3, T>(ref v); }
        if (typeof(T) == typeof(string) && k == NetValueKind.String)
        {
            r.ReadByte();
            return (T)(object)_strings.Get(r.ReadSpan(r.ReadVarInt(NetLimits.MaxStringBytes)));
        }
        if (typeof(T) == typeof(object)) return (T)r.ReadValue();
        throw new InvalidCastException($"Argument {index} is {k}, not {typeof(T).Name}.");
    }

    /// <summary>Every argument, boxed.</summary>
    public object[] ToArray()
    {
        var args = new object[Count];
        for (int i = 0; i < Count; i++) args[i] = Reader(i).ReadValue();
        return args;
    }
}
