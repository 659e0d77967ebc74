/*
 * Checks generated clips, the WAV reader and writer, and loading a WAV through the host's assets.
 * Generated samples are judged by measurable traits such as length, zero crossings and peak, not
 * against stored data. The Wav helper builds small files byte by byte, so the reader also meets
 * encodings and damage built independently of WavFile.Write. The last test puts real files in a
 * temporary folder and follows them from load to release.
 */
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Audio;

namespace Kelvorn.Engine.Tests.Audio;

public class ClipTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Sawtooth)]
    public void ToneHasItsLengthAndFrequency(Waveform shape)
    {
        // Half a second at 44100 Hz is 22050 frames, and 440 Hz gives 220 periods in that time.
        var clip = ClipGenerator.Tone("a", 440f, 0.5f, shape, 0.5f, 44100);
        Assert.Equal(22050, clip.FrameCount);
        Assert.Equal(0.5f, clip.Length, 4);
        var s = clip.Samples!;
        // Rising zero crossings count the periods: 220 in half a second.
        int rising = 0;
        // Strictly below zero and then zero or above counts each rise once, even when a sample
        // lands exactly on zero.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) rising++;
        Assert.InRange(rising, 218, 221);
        // The peak should lie near half of 32767, about 16383. Widening to int matters because
        // Math.Abs throws on short.MinValue.
        Assert.InRange(s.Max(x => Math.Abs((int)x)), 15000, 16500);
        Assert.True(Math.Abs((int)s[0]) < 200 && Math.Abs((int)s[^1]) < 200, "fades in and out");
    }

    [Fact]
    public void NoiseIsRepeatableBySeed()
    {
        var a = ClipGenerator.Noise("n", 0.1f, seed: 7).Samples!;
        var b = ClipGenerator.Noise("n", 0.1f, seed: 7).Samples!;
        var c = ClipGenerator.Noise("n", 0.1f, seed: 8).Samples!;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a check for too
    /// small or too large alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(601f)]
    public void GeneratorRefusesLengthsOutOfRange(float seconds)
        => Assert.Throws<ArgumentOutOfRangeException>(() => ClipGenerator.Tone("t", 440, seconds));

    [Fact]
    public void WavRoundTripKeepsSamplesAndFormat()
    {
        // Six interleaved samples in two channels make three frames. Both ends of the 16-bit range
        // are included to catch overflow or sign errors.
        var clip = new AudioClip("st", [0, 1000, -1000, short.MaxValue, short.MinValue, 5], 2, 22050);
        var back = WavFile.Read("st", WavFile.Write(clip));
        Assert.Equal((2, 22050, 3), (back.Channels, back.SampleRate, back.FrameCount));
        Assert.Equal(clip.Samples, back.Samples);
    }

    /// <summary>
    /// Builds a WAV at 8000 Hz from the given header fields without checking them, so invalid
    /// combinations can be made too. The argument types set the field widths: a ushort writes two
    /// bytes and an int four.
    /// </summary>
    private static byte[] Wav(ushort format, ushort channels, ushort bits, byte[] data, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size is left at 0, so the tests that decode these files also need the reader to
        // accept that.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk states 3 bytes but takes up 4. A reader that skipped only 3 would look for the
        // next chunk one byte too early.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write(channels); w.Write(8000);
        w.Write(8000 * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write(bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// 8-bit data is unsigned around 128, so 255 becomes 127 * 256 and 0 becomes -32768. Wider
    /// integers keep their top 16 bits: 00 34 12 reads as 0x1234. The float 7 is clamped to the
    /// 16-bit maximum.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], short[]> Encodings => new()
    {
        { 1, 8, [128, 255, 0], [0, 127 << 8, -32768] },
        { 1, 24, [0x00, 0x34, 0x12, 0x00, 0x00, 0x80], [0x1234, short.MinValue] },
        { 1, 32, [0, 0, 0x34, 0x12], [0x1234] },
        { 3, 32, [.. BitConverter.GetBytes(1f), .. BitConverter.GetBytes(-0.5f), .. BitConverter.GetBytes(7f)], [short.MaxValue, -16384, short.MaxValue] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void WavDecodesEveryEncodingTo16Bit(ushort format, ushort bits, byte[] data, short[] expected)
    {
        var clip = WavFile.Read("x", Wav(format, 1, bits, data, extraChunk: true));
        Assert.Equal(expected, clip.Samples);
    }

    /// <summary>
    /// Each row pairs a file with words its error must contain. The cut at 36 keeps the 12-byte
    /// RIFF header and the 24-byte format chunk, and so drops the data chunk entirely.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not a WAVE", "RIFF\0\0\0\0AVI "u8.ToArray() },
        { "not a WAVE", [1, 2, 3] },
        { "no sound data", Wav(1, 1, 16, [])[..36] },
        { "3 channels", Wav(1, 3, 16, [0, 0, 0, 0, 0, 0]) },
        { "unsupported encoding", Wav(2, 1, 4, [0, 0]) },
        { "sound data before its format", [.. "RIFF\0\0\0\0WAVEdata\u0002\0\0\0\0\0"u8] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedWavSaysWhy(string reason, byte[] file)
    {
        var ex = Assert.Throws<InvalidDataException>(() => WavFile.Read("bad", file));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void HeadlessHostLoadsWavByKeyAndFailsCleanlyOnADamagedOne()
    {
        var root = Directory.CreateTempSubdirectory("kelvorn-audio-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sounds"));
            WavFile.Write(ClipGenerator.Tone("beep", 880, 0.2f), Path.Combine(root, "sounds", "beep.wav"));
            File.WriteAllBytes(Path.Combine(root, "sounds", "broken.wav"), [1, 2, 3, 4]);
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var host = new EngineHost(new EngineOptions { ContentRoot = root });
            AudioLoaders.RegisterWav(host.Assets);

            var good = host.Assets.Load("sounds/beep.wav");
            var bad = host.Assets.Load("sounds/broken.wav");
            // The outcome of both loads is read only after this step, and the broken file must
            // fail by status and message, not by an exception out of the step.
            host.Step(0.02f);
            Assert.Equal(AssetStatus.Succeeded, good.Status);
            Assert.Equal(0.2f, good.As<AudioClip>()!.Length, 3);
            Assert.Equal(AssetStatus.Failed, bad.Status);
            Assert.Contains("not a WAVE", bad.Error);

            // Fetched before the release, so the test still holds the clip and can see that
            // releasing its only load disposed it.
            var clip = good.As<AudioClip>()!;
            host.Assets.Release(good);
            Assert.True(clip.IsDisposed);
        }
        finally { Directory.Delete(root, true); }
    }
}
