/*
 * Converts between WAVE bytes and 16-bit clips. Read walks the chunks in file order, remembers the
 * format chunk, skips those it does not know, and hands the first data chunk to Decode, which
 * checks the format and converts each sample. Write goes the other way with a fixed 44-byte header
 * followed by the samples. The path overloads only add file access, and a clip read from 24-bit,
 * 32-bit or float data loses its extra precision.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kelvorn.Engine.Audio;

/// <summary>
/// Reads and writes RIFF WAVE files: PCM 8, 16, 24 and 32 bit and 32-bit float, mono or stereo, read
/// into 16-bit clips. Headless hosts load .wav with it; generated clips are saved with it.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(string key, string path) => Read(key, File.ReadAllBytes(path));

    /// <summary>Decodes a whole file; a damaged or unsupported file throws InvalidDataException saying why.</summary>
    public static AudioClip Read(string key, ReadOnlySpan<byte> data)
    {
        // Bytes 4 to 7 hold the RIFF size, which is not checked; the chunk walk relies on the real
        // data length instead.
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new InvalidDataException($"'{key}' is not a WAVE file.");
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        int sampleRate = 0;
        bool haveFormat = false;
        // A chunk starts with a four-byte tag and a four-byte size, so fewer than 8 bytes left can
        // not hold another.
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4));
            int body = pos + 8;
            // A truncated last chunk is common in files cut short by writers; read what is there.
            int available = (int)Math.Min(size, (uint)(data.Length - body));
            if (Tag(data, pos, "fmt "))
            {
                if (available < 16) throw new InvalidDataException($"'{key}' has a short format chunk.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14));
                // The extensible form keeps the real format code in the first two bytes of its
                // sub-format field, 24 bytes into the chunk. If the chunk is too short for that,
                // the code stays 0xFFFE and Decode refuses it.
                if (format == FormatExtensible && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24));
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException($"'{key}' has sound data before its format.");
                return Decode(key, data.Slice(body, available), format, channels, sampleRate, bits);
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6. Capping at the
            // bytes left keeps the position inside the data and the cast within int.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(data.Length - body));
        }
        throw new InvalidDataException($"'{key}' has no sound data.");
    }

    private static AudioClip Decode(string key, ReadOnlySpan<byte> pcm, ushort format, ushort channels, int sampleRate, ushort bits)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"'{key}' has {channels} channels; only mono and stereo are played.");
        if (sampleRate is < 1000 or > 384000) throw new InvalidDataException($"'{key}' has a sample rate of {sampleRate}.");
        bool isFloat = format == FormatFloat;
        // Both 32-bit encodings pass here, so from now on isFloat alone tells them apart.
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"'{key}' uses an unsupported encoding (format {format}, {bits} bits).");
        int bytesPerSample = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // and leave 2 bytes unread. An empty data chunk gives a clip with no samples.
        int frames = pcm.Length / (bytesPerSample * channels);
        var samples = new short[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned with silence at 128, so 255 becomes 127 × 256 = 32512.
            // The 24-bit and 32-bit integer cases keep only the top 16 bits. The float arm must
            // come before the last one, which would read the same four bytes as an integer.
            samples[i] = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => (short)(s[1] | (s[2] << 8)),
                _ when isFloat => (short)Math.Round(Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f) * short.MaxValue),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }
        return new AudioClip(key, samples, channels, sampleRate);
    }

    /// <summary>The clip as a 16-bit PCM file.</summary>
    public static byte[] Write(AudioClip clip)
    {
        var samples = clip.Samples ?? throw new InvalidOperationException($"'{clip.Key}' has no samples to write.");
        int dataBytes = samples.Length * 2;
        // 44 is 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header.
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out its own tag and size field, hence 44 - 8 = 36 plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", span.Slice(8));
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(20), FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(22), (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(24), clip.SampleRate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(32), (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(34), 16);
        Encoding.ASCII.GetBytes("data", span.Slice(36));
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span.Slice(44 + i * 2), samples[i]);
        return bytes;
    }

    public static void Write(AudioClip clip, string path) => File.WriteAllBytes(path, Write(clip));

    /// <summary>
    /// Compares four ASCII bytes in place without making a string; the tag needs four characters,
    /// so "fmt " keeps its trailing space.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> data, int at, string tag)
    {
        if (at + 4 > data.Length) return false;
        for (int i = 0; i < 4; i++) if (data[at + i] != tag[i]) return false;
        return true;
    }
}
