using System.Text;
using System.Text.RegularExpressions;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core;

/// <summary>
/// Every text a label shows, in the player's language. The game writes its texts in one language (some in
/// Portuguese, most in English) and each language's table holds, under that text as its key, what its players
/// read: a text with an entry is shown as the entry says, one without is shown as written. A key with numbered
/// places ("Aumenta o {0} do seu personagem em {1}") stands for every text it fits, and its entry gets the same
/// parts in its own places. Keys of the older kind ("a58") are looked up where they are asked for, by
/// <see cref="TranslateHandler.GetMessage"/>.
/// </summary>
public static class ShownTexts
{
    private const int LongestText = 600, CacheSize = 4096;

    private static readonly Regex Place = new(@"\{(\d)\}", RegexOptions.Compiled);
    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Cache = new(StringComparer.Ordinal);
    private static LocalizationStore? _cachedStore;
    private static Language _cachedLanguage;
    private static IReadOnlyDictionary<string, string>? _cachedTable;
    private static List<(Regex Key, string Text)> _templates = new();

    /// <summary>Makes every label show its texts through the current table.</summary>
    public static void Install() => Label.TextFilter = Translate;

    /// <summary>The text as the player of the current language reads it.</summary>
    public static string Translate(string text)
    {
        if (text.Length == 0 || text.Length > LongestText) return text;
        var store = TranslateHandler.Store;
        lock (Gate)
        {
            var table = store.Table(store.CurrentLanguage);
            if (!ReferenceEquals(store, _cachedStore) || store.CurrentLanguage != _cachedLanguage || !ReferenceEquals(table, _cachedTable))
                Reset(store, table);
            if (Cache.TryGetValue(text, out var known)) return known;
            string shown = Look(table, text);
            if (Cache.Count >= CacheSize) Cache.Clear();
            Cache[text] = shown;
            return shown;
        }
    }

    /// <summary>Whether the text has an entry in the language's table: it is one of the table's texts, or fits one with places.</summary>
    public static bool HasEntry(LocalizationStore store, Language language, string shown)
    {
        var table = store.Table(language);
        foreach (var value in table.Values)
        {
            if (string.Equals(value, shown, StringComparison.Ordinal)) return true;
            if (value.Contains('{') && Pattern(value).IsMatch(shown)) return true;
        }
        return false;
    }

    private static string Look(IReadOnlyDictionary<string, string> table, string text)
    {
        if (table.TryGetValue(text, out var entry) && !string.IsNullOrEmpty(entry)) return entry;
        foreach (var (key, value) in _templates)
        {
            var m = key.Match(text);
            if (!m.Success) continue;
            var parts = new object[m.Groups.Count - 1];
            // A part that is a text of its own (a chest's name) is shown in the language too.
            for (int i = 1; i < m.Groups.Count; i++)
                parts[i - 1] = table.TryGetValue(m.Groups[i].Value, out var part) && !string.IsNullOrEmpty(part) ? part : m.Groups[i].Value;
            try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, value, parts); }
            catch (FormatException) { return text; }
        }
        return text;
    }

    private static void Reset(LocalizationStore store, IReadOnlyDictionary<string, string> table)
    {
        Cache.Clear();
        _cachedStore = store;
        _cachedLanguage = store.CurrentLanguage;
        _cachedTable = table;
        // The key that says most outside its places is tried first: "{0} Diamonds" would take any text ending so.
        _templates = table.Where(e => e.Key.Contains('{') && Place.IsMatch(e.Key) && !string.IsNullOrEmpty(e.Value))
            .OrderByDescending(e => Place.Replace(e.Key, "").Length)
            .Select(e => (Pattern(e.Key), e.Value)).ToList();
    }

    private static readonly Dictionary<string, Regex> Patterns = new(StringComparer.Ordinal);

    /// <summary>A key with places as a pattern over whole texts: each place takes any run of characters.</summary>
    private static Regex Pattern(string key)
    {
        lock (Patterns)
        {
            if (!Patterns.TryGetValue(key, out var known)) Patterns[key] = known = Build(key);
            return known;
        }
    }

    private static Regex Build(string key)
    {
        var b = new StringBuilder("^");
        int at = 0;
        foreach (System.Text.RegularExpressions.Match m in Place.Matches(key))
        {
            b.Append(Regex.Escape(key[at..m.Index]));
            b.Append("(.*?)");
            at = m.Index + m.Length;
        }
        b.Append(Regex.Escape(key[at..])).Append('$');
        return new Regex(b.ToString(), RegexOptions.Singleline);
    }
}
