/*
 * Keeps typed settings in a dictionary and mirrors them to one JSON file. Open loads the file
 * once; after that, reads and writes touch only memory, and a change flag records whether memory
 * differs from what was last saved. SaveIfChanged consults that flag, while Save writes regardless
 * of it. Each entry is stored with its kind, so a value comes back from disk as the same type it
 * was set with.
 */
using System.Globalization;
using Kelvorn.Engine.App;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Engine.Storage;

/// <summary>
/// Bool, int, float and string values by key. A key holds one kind of value; reading it as another kind
/// gives the default. Kept in one JSON file, written atomically (temporary file, then rename) at the end
/// of a frame that changed something, on Save and on shutdown. A damaged file is moved aside.
/// </summary>
public sealed class Preferences
{
    /// <summary>
    /// Values are boxed as bool, int, float or string, and Save's final switch arm relies on
    /// nothing else getting in. Ordinal comparison makes keys case-sensitive.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means memory only: Load and Save then never touch the disk.
    /// </summary>
    private readonly string? _path;
    private bool _changed;

    private Preferences(string? path) => _path = path;

    public static Preferences InMemory() => new(null);

    /// <summary>Opens (or starts) the file at the path.</summary>
    public static Preferences Open(string path)
    {
        var prefs = new Preferences(path);
        prefs.Load();
        return prefs;
    }

    /// <summary>The user's data folder for the game: XDG data home on Linux, local application data elsewhere.</summary>
    public static string UserDataFolder(string appName = "Kelvorn")
    {
        // When set and not empty, this variable wins on every platform, Windows and macOS
        // included.
        string? root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
        {
            root = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, appName);
    }

    public string? FilePath => _path;

    public bool HasUnsavedChanges => _changed;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue = false) => _values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;

    /// <summary>
    /// The type test matches the boxed type exactly and converts nothing: after SetInt("n", 3),
    /// GetFloat("n", 1) returns 1.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetBool(string key, bool value) => Set(key, value);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>
    /// Null is stored as an empty string, so the key exists afterwards and GetString returns ""
    /// rather than the caller's default.
    /// </summary>
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _changed = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _changed = true;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Equals on boxed values compares type as well as value, so repeating int 1 causes no
        // write, but replacing it with float 1 does and changes the key's kind.
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _changed = true;
    }

    public void SaveIfChanged()
    {
        if (_changed) Save();
    }

    /// <summary>Writes the file now: a temporary file beside it, flushed, then renamed over it.</summary>
    public void Save()
    {
        // Cleared up front so a memory-only store also counts as saved; the catch below sets it
        // again if writing fails.
        _changed = false;
        if (_path == null) return;
        var root = new JObject();
        foreach (var (key, value) in _values)
        {
            // The kind is written beside the value, as in "volume": { "float": 0.5 }, because a
            // bare JSON number would not say whether it was an int or a float.
            root[key] = value switch
            {
                bool b => new JObject { ["bool"] = b },
                int i => new JObject { ["int"] = i },
                float f => new JObject { ["float"] = f },
                _ => new JObject { ["string"] = (string)value },
            };
        }
        try
        {
            // GetFullPath comes first because a bare file name has an empty directory part, which
            // CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            string tmp = _path + ".tmp";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(root.ToString(Formatting.Indented));
                writer.Flush();
                // Pushes the data to disk before the rename, so the old file is replaced only by a
                // completely written one. Both usings must also close before the move.
                stream.Flush(true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _changed = true; // try again at the next save
            Log.Write($"Preferences could not be written to {_path}: {ex.Message}");
        }
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            // Entries go straight into the dictionary without Set, so loading does not mark the
            // preferences as changed.
            var root = JObject.Parse(File.ReadAllText(_path));
            foreach (var (key, token) in root)
            {
                // Exactly one property per entry is required, since its name is the kind. One bad
                // entry throws and discards the whole file's values, not just its own.
                if (token is not JObject entry || entry.Count != 1) throw new JsonException($"bad entry '{key}'");
                var (kind, value) = entry.Properties().Select(p => (p.Name, p.Value)).First();
                _values[key] = kind switch
                {
                    "bool" when value.Type == JTokenType.Boolean => value.Value<bool>(),
                    "int" when value.Type == JTokenType.Integer => value.Value<int>(),
                    "float" when value.Type is JTokenType.Float or JTokenType.Integer => Convert.ToSingle(((JValue)value).Value, CultureInfo.InvariantCulture),
                    "string" when value.Type == JTokenType.String => value.Value<string>()!,
                    _ => throw new JsonException($"bad value for '{key}'"),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or OverflowException or FormatException)
        {
            // Drops entries read before the failure, so the caller gets all defaults rather than a
            // partial mix.
            _values.Clear();
            string aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try { File.Move(_path, aside, overwrite: true); }
            catch (IOException) { }
            Log.Write($"Preferences file {_path} was damaged ({ex.Message}); moved to {aside}, defaults used.");
        }
    }
}
