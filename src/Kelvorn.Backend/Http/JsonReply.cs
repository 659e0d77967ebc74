using System.Text;
using Newtonsoft.Json;

namespace Kelvorn.Backend.Http;

/// <summary>
/// A 200 reply already written as JSON text, returned by the handlers of the hottest reads: they write it straight
/// from the rows while their read runs, instead of building a tree of tokens to walk once more.
/// </summary>
public sealed class JsonReply
{
    private JsonReply(string text) => Text = text;

    public string Text { get; }

    [ThreadStatic] private static StringBuilder? t_text;

    /// <summary>Writes the reply with a compact writer, as a token tree's compact text would read.</summary>
    public static JsonReply Write(Action<JsonWriter> write)
    {
        // The handler runs on one thread from start to end, so a buffer kept per thread serves every reply.
        var text = t_text ?? new StringBuilder(16 * 1024);
        t_text = null;
        try
        {
            using (var sw = new StringWriter(text, System.Globalization.CultureInfo.InvariantCulture))
            using (var jw = new JsonTextWriter(sw) { Formatting = Formatting.None })
                write(jw);
            return new JsonReply(text.ToString());
        }
        finally
        {
            text.Clear();
            if (text.Capacity <= 256 * 1024) t_text = text;
        }
    }
}
