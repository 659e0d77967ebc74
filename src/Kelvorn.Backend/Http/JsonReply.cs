using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Newtonsoft.Json;

namespace Kelvorn.Backend.Http;

/// <summary>
/// A 200 reply already written as UTF-8 JSON, returned by the handlers of the hottest reads: they write it straight
/// from the rows while their read runs, instead of building a tree of tokens to walk once more. The bytes sit in a
/// pooled buffer until the reply is copied into the response, so that a reply costs neither a string of its own nor
/// a buffer that lives past its request.
/// </summary>
public sealed class JsonReply
{
    private byte[]? _bytes;

    private JsonReply(byte[] bytes, int length)
    {
        _bytes = bytes;
        Length = length;
    }

    /// <summary>The reply's length in bytes.</summary>
    public int Length { get; }

    /// <summary>The reply as text (tests and tools; the server copies the bytes).</summary>
    public string Text => Utf8.GetString(Bytes);

    private ReadOnlySpan<byte> Bytes => (_bytes ?? throw new InvalidOperationException("The reply was already sent.")).AsSpan(0, Length);

    [ThreadStatic] private static StringBuilder? t_text;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes the reply with a compact writer, as a token tree's compact text would read.</summary>
    public static JsonReply Write(Action<JsonWriter> write)
    {
        // The handler runs on one thread from start to end, so a buffer kept per thread serves every reply.
        var text = t_text ?? new StringBuilder(16 * 1024);
        t_text = null;
        try
        {
            using (var sw = new StringWriter(text, System.Globalization.CultureInfo.InvariantCulture))
            using (var jw = new JsonTextWriter(sw) { Formatting = Formatting.None, ArrayPool = Model.Json.CharPool.Shared })
                write(jw);
            int length = 0;
            foreach (var chunk in text.GetChunks()) length += Utf8.GetByteCount(chunk.Span);
            var bytes = ArrayPool<byte>.Shared.Rent(length);
            // One encoder across the chunks, so that a surrogate pair split between two of them is encoded whole.
            var encoder = Utf8.GetEncoder();
            int at = 0;
            foreach (var chunk in text.GetChunks())
                at += encoder.GetBytes(chunk.Span, bytes.AsSpan(at), flush: false);
            at += encoder.GetBytes(ReadOnlySpan<char>.Empty, bytes.AsSpan(at), flush: true);
            return new JsonReply(bytes, at);
        }
        finally
        {
            text.Clear();
            if (text.Capacity <= 256 * 1024) t_text = text;
        }
    }

    /// <summary>A reply of JSON text the server itself wrote (a record as it stores it).</summary>
    public static JsonReply FromText(string json)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(Utf8.GetMaxByteCount(json.Length));
        return new JsonReply(bytes, Utf8.GetBytes(json, bytes));
    }

    /// <summary>The reply's bytes, until it is sent.</summary>
    internal ReadOnlySpan<byte> Span => Bytes;

    /// <summary>A reply of three pieces written one after the other (a kept reply with a piece made for this request).</summary>
    internal static JsonReply Concat(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, ReadOnlySpan<byte> third)
    {
        int length = first.Length + second.Length + third.Length;
        var bytes = ArrayPool<byte>.Shared.Rent(length);
        first.CopyTo(bytes);
        second.CopyTo(bytes.AsSpan(first.Length));
        third.CopyTo(bytes.AsSpan(first.Length + second.Length));
        return new JsonReply(bytes, length);
    }

    /// <summary>Copies the reply into <paramref name="writer"/> and gives its buffer back to the pool.</summary>
    internal void CopyTo(PipeWriter writer)
    {
        writer.Write(Bytes);
        var bytes = _bytes;
        _bytes = null;
        ArrayPool<byte>.Shared.Return(bytes!);
    }
}
