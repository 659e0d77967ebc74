using System.Numerics;
using Kelvorn.Network.Wire;

namespace Kelvorn.Network;

/// <summary>
/// Reads the values of one received state, in the order the owner wrote them. A read of the wrong
/// type or past the end throws NetDecodeException, and the state is dropped with a log line.
/// </summary>
public sealed class StateReader
{
    private byte[] _data = new byte[256];
    private int _pos;
    private int _end;

    /// <summary>Values in this state.</summary>
    public int Count { get; private set; }

    /// <summary>Values left to read.</summary>
    public int Remaining { get; private set; }

    /// <summary>When the owner sent this state, in server time, and that moment on the local clock.</summary>
    public NetMessageInfo Info { get; internal set; }

    /// <summary>A state as a proxy reads it, made from what an owner wrote (for tools and tests).</summary>
    public static StateReader From(StateWriter written, NetMessageInfo info)
    {
        var reader = new StateReader();
        reader.Load(written.Writer.Span, written.Count, info);
        return reader;
    }

    internal void Load(ReadOnlySpan<byte> values, int count, NetMessageInfo info)
    {
        if (_data.Length < values.Length) _data = new byte[Math.Max(values.Length, _data.Length * 2)];
        values.CopyTo(_data);
        _pos = 0;
        _end = values.Length;
        Remaining = count;
        Count = count;
        Info = info;
    }

    internal void Rewind(int count)
    {
        _pos = 0;
        Remaining = count;
    }

    /// <summary>True when a value is left and it is of that type: a check that reads nothing and never throws.</summary>
    public bool NextIs(NetValueKind kind) => Remaining > 0 && _pos < _end && _data[_pos] == (byte)kind;

    private WireReader Begin()
    {
        if (Remaining <= 0) throw new NetDecodeException("No state values left.");
        return new WireReader(_data.AsSpan(_pos, _end - _pos));
    }

    private void End(in WireReader r)
    {
        _pos += r.Position;
        Remaining--;
    }

    public int ReadInt() { var r = Begin(); var v = r.ReadTaggedInt(); End(r); return v; }
    public float ReadFloat() { var r = Begin(); var v = r.ReadTaggedFloat(); End(r); return v; }
    public double ReadDouble() { var r = Begin(); var v = r.ReadTaggedDouble(); End(r); return v; }
    public bool ReadBool() { var r = Begin(); var v = r.ReadTaggedBool(); End(r); return v; }
    public string ReadString() { var r = Begin(); var v = r.ReadTaggedString(); End(r); return v; }
    public Vector2 ReadVector2() { var r = Begin(); var v = r.ReadTaggedVector2(); End(r); return v; }
    public Vector3 ReadVector3() { var r = Begin(); var v = r.ReadTaggedVector3(); End(r); return v; }
}
