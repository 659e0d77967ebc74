/*
 * Collects one state's values as tagged bytes in a single buffer and counts them beside it. The
 * count is not part of the bytes, so StateReader.From takes both, and Reset clears both together.
 */
using System.Numerics;
using Kelvorn.Network.Wire;

namespace Kelvorn.Network;

/// <summary>Where an owner writes its state values, in order; the same order is read back by the proxies.</summary>
public sealed class StateWriter
{
    private readonly WireWriter _w = new();

    public int Count { get; private set; }

    internal WireWriter Writer => _w;

    internal void Reset()
    {
        _w.Reset();
        Count = 0;
    }

    private void Next()
    {
        // Runs before the value's bytes are written, so a refused value changes nothing: with 64
        // held, the 65th throws.
        if (Count >= NetLimits.MaxValues) throw new InvalidOperationException($"At most {NetLimits.MaxValues} state values.");
        Count++;
    }

    public void Write(int value) { Next(); _w.Write(value); }
    public void Write(float value) { Next(); _w.Write(value); }
    public void Write(double value) { Next(); _w.Write(value); }
    public void Write(bool value) { Next(); _w.Write(value); }
    public void Write(string value) { Next(); _w.Write(value); }
    public void Write(Vector2 value) { Next(); _w.Write(value); }
    public void Write(Vector3 value) { Next(); _w.Write(value); }
}
