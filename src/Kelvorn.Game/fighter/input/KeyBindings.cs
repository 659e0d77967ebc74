/*
 * Maps each FighterAction to its keys and, optionally, the left mouse button, in two arrays
 * indexed by the enum's numeric value. Load finds and reads the file, then hands the text to
 * Parse, which collects the bindings into lists before freezing them as arrays. A missing file or
 * malformed JSON gives Empty, where no action has a key. FighterKeyboard asks KeysOf and UsesMouse
 * for each action as it updates.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Input;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The desktop's keys for the fighter's inputs, read from content/input/keys.json. A binding may also
/// name "MouseLeft". Unknown actions or keys are logged and skipped.
/// </summary>
public sealed class KeyBindings
{
    public const string File = "input/keys.json";
    public const string MouseLeft = "MouseLeft";

    /// <summary>
    /// Used as an array length, which works because FighterAction's values run from 0 without gaps;
    /// an explicit value beyond the count would index past the arrays.
    /// </summary>
    private static readonly int ActionCount = Enum.GetValues<FighterAction>().Length;

    private readonly Key[][] _keys;
    private readonly bool[] _mouse;

    private KeyBindings(Key[][] keys, bool[] mouse)
    {
        _keys = keys;
        _mouse = mouse;
    }

    public static KeyBindings Empty => new(Enumerable.Range(0, ActionCount).Select(_ => Array.Empty<Key>()).ToArray(), new bool[ActionCount]);

    public IReadOnlyList<Key> KeysOf(FighterAction action) => _keys[(int)action];

    public bool UsesMouse(FighterAction action) => _mouse[(int)action];

    /// <summary>The bindings of the content folder; none (after a log line) when the file is missing or malformed.</summary>
    public static KeyBindings Load(string? contentRoot)
    {
        var path = contentRoot == null ? null : Path.Combine(contentRoot, File);
        if (path == null || !System.IO.File.Exists(path))
        {
            Log.Write($"Key bindings: {path ?? File} not found; the keyboard drives nothing.");
            return Empty;
        }
        try
        {
            return Parse(System.IO.File.ReadAllText(path));
        }
        catch (IOException ex)
        {
            Log.Write($"Key bindings: {path} could not be read: {ex.Message}");
            return Empty;
        }
    }

    public static KeyBindings Parse(string json)
    {
        var keys = new List<Key>[ActionCount];
        var mouse = new bool[ActionCount];
        for (int i = 0; i < ActionCount; i++) keys[i] = new List<Key>();
        JToken root;
        try { root = JToken.Parse(json); }
        catch (Newtonsoft.Json.JsonException ex)
        {
            Log.Write($"Key bindings: malformed ({ex.Message}); the keyboard drives nothing.");
            return Empty;
        }
        if (root["bindings"] is not JArray list)
        {
            Log.Write("Key bindings: no \"bindings\" list; the keyboard drives nothing.");
            return Empty;
        }
        foreach (var entry in list)
        {
            var name = (string?)entry["action"];
            // Names match case-sensitively: "Jump" binds, while "jump" is logged as unknown.
            if (!Enum.TryParse<FighterAction>(name, out var action))
            {
                Log.Write($"Key bindings: unknown action '{name}' skipped.");
                continue;
            }
            // An entry without a key list is passed over with no log line.
            if (entry["keys"] is not JArray names) continue;
            foreach (var k in names)
            {
                var keyName = (string?)k;
                // Entries add up, so two for the same action bind the keys of both. The mouse has
                // its own table because it is not a Key, and Key.None is refused although it
                // parses.
                if (keyName == MouseLeft) mouse[(int)action] = true;
                else if (Enum.TryParse<Key>(keyName, out var key) && key != Key.None) keys[(int)action].Add(key);
                else Log.Write($"Key bindings: unknown key '{keyName}' for {action} skipped.");
            }
        }
        return new KeyBindings(keys.Select(k => k.ToArray()).ToArray(), mouse);
    }
}
