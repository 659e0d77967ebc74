/*
 * Pins the binary value format from both ends: what WireWriter encodes, WireReader must give back
 * with the same types, and damaged bytes must be refused. The reader has three ways through a
 * packet, ReadValues, SkipValues and TrySkipValues, and the tests hold them to the same verdict;
 * the first two throw NetDecodeException, while the last returns false and sets Fault. The
 * remaining tests cover the name table's short ids, values refused while writing, and the reuse of
 * strings by NetArgs.
 */
using System.Numerics;
using Kelvorn.Network.Wire;

namespace Kelvorn.Network.Tests.Wire;

public class WireCodecTests
{
    /// <summary>
    /// Includes negative numbers, text outside ASCII and an empty string, as well as one value of
    /// each other kind.
    /// </summary>
    private static readonly object[] EveryKind = ["héllo ✓", -123456, 1.5f, Math.PI, true, new Vector2(1, -2), new Vector3(3, 4, -5), ""];

    private static byte[] Encode(object?[] values)
    {
        var w = new WireWriter(4);
        w.WriteValues(values);
        return w.Span.ToArray();
    }

    [Fact]
    public void Every_value_kind_survives_a_round_trip_with_its_type()
    {
        var bytes = Encode(EveryKind);
        var r = new WireReader(bytes);
        var back = r.ReadValues();
        Assert.True(r.AtEnd);
        Assert.Equal(EveryKind, back);
        Assert.Equal(EveryKind.Select(v => v.GetType()), back.Select(v => v.GetType()));
    }

    [Fact]
    public void Every_truncation_of_a_valid_packet_is_refused()
    {
        var bytes = Encode(EveryKind);
        // Starts at 0, so empty input is covered, and ends one byte short of the full packet.
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var prefix = bytes[..cut];
            // Each attempt gets its own reader, because a reader moves forward as it reads.
            Assert.Throws<NetDecodeException>(() => { var r = new WireReader(prefix); r.ReadValues(); });
            Assert.Throws<NetDecodeException>(() => { var r = new WireReader(prefix); r.SkipValues(); });
            var checker = new WireReader(prefix);
            Assert.False(checker.TrySkipValues(out _));
            Assert.Equal("truncated", checker.Fault);
        }
        // The control case: the uncut bytes pass, report all 8 values and leave nothing unread.
        var whole = new WireReader(bytes);
        Assert.True(whole.TrySkipValues(out int count));
        Assert.Equal(EveryKind.Length, count);
        Assert.True(whole.AtEnd);
    }

    /// <summary>
    /// The NaN row is 0x7FC00000 with its low byte first. In the UTF-8 row, 0xC3 opens a two-byte
    /// character that 0x28 cannot finish. The row built from MaxValues compiles only while that
    /// constant plus one fits in a byte.
    /// </summary>
    public static TheoryData<string, byte[]> BadValues => new()
    {
        { "unknown tag", [1, 99, 0, 0, 0, 0] },
        { "bool that is not 0 or 1", [1, (byte)NetValueKind.Bool, 2] },
        { "NaN float", [1, (byte)NetValueKind.Float, 0x00, 0x00, 0xC0, 0x7F] },
        { "infinite double", [1, (byte)NetValueKind.Double, 0, 0, 0, 0, 0, 0, 0xF0, 0x7F] },
        { "invalid UTF-8", [1, (byte)NetValueKind.String, 2, 0xC3, 0x28] },
        { "string longer than the limit", [1, (byte)NetValueKind.String, 0xFF, 0xFF, 0x03] },
        { "more values than the limit", [NetLimits.MaxValues + 1] },
        { "endless variable-length number", [1, (byte)NetValueKind.String, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Malformed_values_are_refused_by_both_readers(string why, byte[] bytes)
    {
        Assert.Throws<NetDecodeException>(() => { var r = new WireReader(bytes); r.ReadValues(); });
        Assert.Throws<NetDecodeException>(() => { var r = new WireReader(bytes); r.SkipValues(); });
        var checker = new WireReader(bytes);
        Assert.False(checker.TrySkipValues(out _), why);
        // The reasons differ from row to row, so only the presence of one is checked.
        Assert.NotNull(checker.Fault);
    }

    [Fact]
    public void Names_in_the_table_travel_as_short_ids_and_others_as_text()
    {
        var table = new NetNameTable(["OnSyncTechnique", "Death"]);
        var w = new WireWriter();
        table.WriteName(w, "Death");
        Assert.Equal(1, w.Length);
        table.WriteName(w, "NotInTable");
        var r = new WireReader(w.Span);
        // The reader is passed by ref so that the first call leaves it at the start of the second
        // name.
        Assert.Equal("Death", table.ReadName(ref r));
        Assert.Equal("NotInTable", table.ReadName(ref r));
        Assert.True(r.AtEnd);

        var bad = new byte[] { 9 }; // id past the table's end
        Assert.Throws<NetDecodeException>(() => { var br = new WireReader(bad); table.ReadName(ref br); });
    }

    [Fact]
    public void Unsendable_values_are_refused_at_the_sender()
    {
        var w = new WireWriter();
        // A long has no wire kind and is not narrowed to int, even when the number would fit.
        Assert.Throws<ArgumentException>(() => w.WriteValue(12L));
        Assert.Throws<ArgumentException>(() => w.WriteValues(new object?[NetLimits.MaxValues + 1]));
    }

    [Fact]
    public void Message_strings_read_back_right_and_short_ones_seen_before_allocate_nothing()
    {
        string[] short_ = ["idle", "run", "Jump1", "CO6", "héllo ✓", "", "rt", "bt"];
        string long_ = new('x', 200);
        var messages = short_.Append(long_).Select(v => Encode([v, 7])).ToArray();
        var args = new NetArgs();
        // Called directly and never turned into a delegate, so the helper adds no allocation of
        // its own to the measurement.
        string Read(byte[] m)
        {
            var r = new WireReader(m);
            args.Load(ref r);
            return args.Get<string>(0);
        }
        // The first pass meets each string for the first time; the second checks that a repeat
        // still reads right and leaves everything warm for the measurement.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < messages.Length; i++) Assert.Equal(i < short_.Length ? short_[i] : long_, Read(messages[i]));

        // Counts this thread only, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Stops before the last message, whose 200-character string is outside the promise of no
        // allocation.
        for (int i = 0; i < short_.Length; i++) Read(messages[i]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(Read(messages[0]), Read(messages[0]));
    }
}
