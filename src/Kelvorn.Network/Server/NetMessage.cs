using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvorn.Network.Wire;

namespace Kelvorn.Network.Server;

/// <summary>
/// A message a client sent to a view on the server, its arguments already checked against the handler.
/// The server reuses one instance for message after message, so it is readable inside its handler only;
/// reading Args keeps the message (and its own copy of the arguments) for good.
/// </summary>
public sealed class NetMessage
{
    private readonly NetValueKind[] _kinds = new NetValueKind[NetLimits.MaxValues];
    private readonly int[] _offsets = new int[NetLimits.MaxValues];
    private byte[] _raw = new byte[128];
    private int _rawLength;
    private int _count;
    private object[]? _args;
    private bool _live;

    internal NetMessage() { }

    public ServerView View { get; private set; } = null!;

    public ServerPeer Sender { get; private set; } = null!;

    public string Name { get; private set; } = "";

    public NetMessageInfo Info { get; private set; }

    public Delivery Delivery { get; private set; }

    /// <summary>How many arguments the message carries.</summary>
    public int Count => _count;

    /// <summary>Whether the sender owns the view (relays of a fighter's messages should require it).</summary>
    public bool FromOwner => View.OwnerId == Sender.NetworkId;

    /// <summary>The arguments, boxed; reading them keeps this message readable after its handler.</summary>
    public object[] Args
    {
        get
        {
            if (_args != null) return _args;
            EnsureLive();
            var args = new object[_count];
            for (int i = 0; i < _count; i++) args[i] = Reader(i).ReadValue();
            _args = args;
            return args;
        }
    }

    /// <summary>Whether Args was read, so that the server must not reuse this instance.</summary>
    internal bool IsKept => _args != null;

    /// <summary>The encoded arguments (count, then tagged values) as the sender wrote them.</summary>
    internal ReadOnlySpan<byte> RawArgs
    {
        get
        {
            if (_args == null) EnsureLive();
            return _raw.AsSpan(0, _rawLength);
        }
    }

    internal void Load(ServerView view, ServerPeer sender, string name, NetMessageInfo info, Delivery delivery,
        ReadOnlySpan<byte> rawArgs, ReadOnlySpan<NetValueKind> kinds, ReadOnlySpan<int> offsets)
    {
        View = view;
        Sender = sender;
        Name = name;
        Info = info;
        Delivery = delivery;
        if (_raw.Length < rawArgs.Length) _raw = new byte[Math.Max(rawArgs.Length, _raw.Length * 2)];
        rawArgs.CopyTo(_raw);
        _rawLength = rawArgs.Length;
        _count = kinds.Length;
        kinds.CopyTo(_kinds);
        offsets.CopyTo(_offsets);
        _live = true;
    }

    internal void EndHandler() => _live = false;

    private void EnsureLive()
    {
        if (!_live) throw new InvalidOperationException("A message is readable inside its handler only; read Args there to keep it.");
    }

    private WireReader Reader(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"The message has {_count} arguments.");
        return new WireReader(_raw.AsSpan(_offsets[index], _rawLength - _offsets[index]));
    }

    /// <summary>An argument as the given type, read straight from the message: no boxing for value types.</summary>
    public T Get<T>(int index)
    {
        if (_args != null) return (T)_args[index];
        EnsureLive();
        var r = Reader(index);
        var k = _kinds[index];
        if (typeof(T) == typeof(int) && k == NetValueKind.Int) { int v = r.ReadTaggedInt(); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(float) && k == NetValueKind.Float) { float v = r.ReadTaggedFloat(); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(double) && k == NetValueKind.Double) { double v = r.ReadTaggedDouble(); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(bool) && k == NetValueKind.Bool) { bool v = r.ReadTaggedBool(); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(Vector2) && k == NetValueKind.Vector2) { var v = r.ReadTaggedVector2(); return Unsafe.As<Vector2, T>(ref v); }
        if (typeof(T) == typeof(Vector3) && k == NetValueKind.Vector3) { var v = r.ReadTaggedVector3(); return Unsafe.As<Vector3, T>(ref v); }
        if (typeof(T) == typeof(string) && k == NetValueKind.String) return (T)(object)r.ReadTaggedString();
        if (typeof(T) == typeof(object)) return (T)r.ReadValue();
        throw new InvalidCastException($"Argument {index} is {k}, not {typeof(T).Name}.");
    }

    /// <summary>
    /// Forwards the same argument bytes, sender and timestamp to the view's other peers (or the given
    /// target), under another name if one is given; the arguments are not decoded again.
    /// </summary>
    public void Relay(string? name = null, NetTarget? target = null, Delivery? delivery = null)
        => View.Server.Relay(this, name ?? Name, target ?? NetTarget.AllBut(Sender.NetworkId), delivery ?? Delivery);
}
