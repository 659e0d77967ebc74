using Kelvorn.Engine.App;
using Kelvorn.Engine.Storage;
using Newtonsoft.Json;

namespace Kelvorn.Game.Core;

/// <summary>
/// Translation tables by language (content/translations/&lt;code&gt;.json, flat key → text objects) and
/// the current language, which it keeps itself in the preferences when given some. A key missing from
/// the current language falls back to English, then to the empty text.
/// </summary>
public sealed class LocalizationStore
{
    public const string LanguagePreferenceKey = "localization.language";
    public const string DefaultFolder = "translations";

    private readonly Dictionary<Language, Dictionary<string, string>> _tables = new();
    private readonly Preferences? _preferences;
    private Language _current;

    public LocalizationStore(Preferences? preferences = null)
    {
        _preferences = preferences;
        if (preferences != null)
        {
            var stored = preferences.GetString(LanguagePreferenceKey, "");
            if (Enum.TryParse<Language>(stored, false, out var lang) && Enum.IsDefined(lang)) _current = lang;
        }
    }

    /// <summary>Raised after the current language changed.</summary>
    public event Action<Language>? LanguageChanged;

    public Language CurrentLanguage
    {
        get => _current;
        set
        {
            if (!Enum.IsDefined(value)) value = Language.English;
            if (_current == value && _chosen) return;
            _current = value;
            _chosen = true;
            _preferences?.SetString(LanguagePreferenceKey, value.ToString());
            LanguageChanged?.Invoke(value);
        }
    }

    /// <summary>Whether a language was chosen (stored in the preferences, or set since the start).</summary>
    public bool HasChosenLanguage => _chosen || _preferences?.GetString(LanguagePreferenceKey, "").Length > 0;

    private bool _chosen;

    public string CurrentLanguageName => LanguageName(_current);

    public static string Code(Language language) => language switch
    {
        Language.Portuguese => "pt",
        Language.Spanish => "es",
        Language.French => "fr",
        Language.Italian => "it",
        Language.German => "de",
        Language.Indonesian => "id",
        _ => "en",
    };

    /// <summary>The language's own name, as the language button shows it.</summary>
    public static string LanguageName(Language language) => language switch
    {
        Language.Portuguese => "Português",
        Language.Spanish => "Español",
        Language.French => "Français",
        Language.Italian => "Italiano",
        Language.German => "Deutsch",
        Language.Indonesian => "Bahasa Indonesia",
        _ => "English",
    };

    public bool HasTable(Language language) => _tables.ContainsKey(language);

    /// <summary>Adds (or replaces) the texts of one language.</summary>
    public void SetTable(Language language, IDictionary<string, string> texts)
        => _tables[language] = new Dictionary<string, string>(texts, StringComparer.Ordinal);

    /// <summary>The text of key in the current language, else in English, else the empty text.</summary>
    public string GetString(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (_tables.TryGetValue(_current, out var table) && table.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text)) return text;
        if (_current != Language.English && _tables.TryGetValue(Language.English, out var en) && en.TryGetValue(key, out var fallback)) return fallback ?? "";
        return "";
    }

    private static readonly IReadOnlyDictionary<string, string> NoTable = new Dictionary<string, string>();

    /// <summary>The language's own table, without the English fallback (empty when it has none).</summary>
    public IReadOnlyDictionary<string, string> Table(Language language)
        => _tables.TryGetValue(language, out var t) ? t : NoTable;

    /// <summary>Every key of the language's table (empty when it has none).</summary>
    public IReadOnlyCollection<string> Keys(Language language)
        => _tables.TryGetValue(language, out var t) ? t.Keys : Array.Empty<string>();

    /// <summary>Reads &lt;code&gt;.json for each language found in the folder; a damaged file is logged and skipped.</summary>
    public static LocalizationStore LoadFrom(string folder, Preferences? preferences = null)
    {
        var store = new LocalizationStore(preferences);
        if (!Directory.Exists(folder))
        {
            Log.Write($"The translations folder '{folder}' does not exist; texts will be empty.");
            return store;
        }
        foreach (var language in Enum.GetValues<Language>())
        {
            var file = Path.Combine(folder, Code(language) + ".json");
            if (!File.Exists(file)) continue;
            try
            {
                var texts = JsonConvert.DeserializeObject<Dictionary<string, string>>(File.ReadAllText(file));
                if (texts != null) store.SetTable(language, texts);
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Write($"The translation file '{file}' could not be read and is skipped: {ex.Message}");
            }
        }
        return store;
    }
}
