namespace Kelvorn.Game.Core;

/// <summary>Texts of translation keys in the current language, with the game's markup turned into rich text.</summary>
public static class TranslateHandler
{
    private static LocalizationStore _store = new();

    static TranslateHandler() => ShownTexts.Install();

    /// <summary>The store texts come from; the start-up loads the real one. Every label shows its texts through it.</summary>
    public static LocalizationStore Store
    {
        get => _store;
        set
        {
            _store = value ?? new LocalizationStore();
            ShownTexts.Install();
        }
    }

    /// <summary>The expanded text of hash, or defaultMessage when that is empty.</summary>
    public static string GetMessage(string hash, string defaultMessage)
    {
        var text = Replace(Store.GetString(hash));
        return string.IsNullOrEmpty(text) ? defaultMessage : text;
    }

    /// <summary>
    /// The markup expansion, in this order over the whole text: "#n-" line break; "#y- ", "#r- ", "#g- "
    /// open yellow, red, green; " -#y" closes a colour; "#s- " opens a size whose value and "&gt;" follow;
    /// " -#s" closes it. The markers' blanks do not reach the output.
    /// </summary>
    public static string Replace(string? str)
    {
        if (string.IsNullOrEmpty(str)) return "";
        return str
            .Replace("#n-", "\n", StringComparison.Ordinal)
            .Replace("#y- ", "<color=yellow>", StringComparison.Ordinal)
            .Replace("#r- ", "<color=red>", StringComparison.Ordinal)
            .Replace("#g- ", "<color=green>", StringComparison.Ordinal)
            .Replace(" -#y", "</color>", StringComparison.Ordinal)
            .Replace("#s- ", "<size=", StringComparison.Ordinal)
            .Replace(" -#s", "</size>", StringComparison.Ordinal);
    }
}
