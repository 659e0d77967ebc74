using System.Text;

namespace Kelvorn.Network.Wire;

/// <summary>
/// The short strings of received messages, which come again and again (animation keys, team tags, hashes):
/// each is decoded once and the same string is handed out while it keeps its slot, so that a steady flow of
/// messages makes no garbage. Longer strings are decoded every time. The bytes must have been checked as
/// UTF-8 already (a message's values are checked when they are loaded).
/// </summary>
internal sealed class ShortStrings
{
    public const int MaxBytes = 48;
    private const int Slots = 256, Ways = 4;
    private static readonly UTF8Encoding Utf8 = new(false, true);

    private readonly byte[]?[] _bytes = new byte[Slots][];
    private readonly int[] _lengths = new int[Slots];
    private readonly string?[] _strings = new string[Slots];
    private int _evict;

    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length == 0) return "";
        if (utf8.Length > MaxBytes) return Decode(utf8);
        var hash = new HashCode();
        hash.AddBytes(utf8);
        int home = hash.ToHashCode() & (Slots - 1), free = -1;
        // A string may sit in any of the few slots from its own on, so that two keys sharing a slot do
        // not push each other out on every message.
        for (int i = 0; i < Ways; i++)
        {
            int slot = (home + i) & (Slots - 1);
            var kept = _bytes[slot];
            if (kept == null) { if (free < 0) free = slot; continue; }
            if (_lengths[slot] == utf8.Length && utf8.SequenceEqual(kept.AsSpan(0, utf8.Length))) return _strings[slot]!;
        }
        if (free < 0) free = (home + _evict++ % Ways) & (Slots - 1);
        var s = Decode(utf8);
        var into = _bytes[free] ??= new byte[MaxBytes];
        utf8.CopyTo(into);
        _lengths[free] = utf8.Length;
        _strings[free] = s;
        return s;
    }

    private static string Decode(ReadOnlySpan<byte> utf8)
    {
        try { return Utf8.GetString(utf8); }
        catch (DecoderFallbackException) { throw new NetDecodeException("A string is not valid UTF-8."); }
    }
}
