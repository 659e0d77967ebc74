using Kelvorn.Engine.App;

namespace Kelvorn.Game.Core;

/// <summary>Random keys, random list picks and the privacy-policy notice.</summary>
public static class GameUtils
{
    /// <summary>Characters of piece keys: digits, a to x, A to Z (60 in all).</summary>
    public const string KeyAlphabet = "0123456789abcdefghijklmnopqrstuvwxABCDEFGHIJKLMNOPQRSTUVWXYZ";

    public const string PrivacyPolicyURL = "https://kelvorn.example/privacy";
    public const string PrivacyPolicyTitleKey = "a136";
    public const string PrivacyPolicyMessageKey = "a135";
    public const string PrivacyPolicyButton = "Check";

    public static string GenerateRandomKey(int lenght)
    {
        if (lenght <= 0) return "";
        return string.Create(lenght, KelvornMath.Random, static (span, random) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = KeyAlphabet[random.Next(KeyAlphabet.Length)];
        });
    }

    /// <summary>A uniformly chosen element; the default for an empty list.</summary>
    public static T GetRandomFromList<T>(IReadOnlyList<T>? data)
    {
        if (data == null || data.Count == 0) return default!;
        return data[KelvornMath.Random.Next(data.Count)];
    }

    /// <summary>takeAmount elements in random order (all of them when the list is shorter).</summary>
    public static List<T> GetRandomFromList<T>(IReadOnlyList<T>? data, int takeAmount)
    {
        if (data == null || takeAmount <= 0) return new List<T>();
        var copy = data.ToArray();
        KelvornMath.Random.Shuffle(copy);
        return copy.Take(Math.Min(takeAmount, copy.Length)).ToList();
    }

    /// <summary>The privacy notice's title and message in the current language.</summary>
    public static (string title, string message) PrivacyPolicyTexts()
        => (TranslateHandler.GetMessage(PrivacyPolicyTitleKey, ""), TranslateHandler.GetMessage(PrivacyPolicyMessageKey, ""));

    /// <summary>What the notice's "Check" button does: open the policy in the system browser.</summary>
    public static bool OpenPrivacyPolicyLink(AppServices app) => app.OpenUrl(PrivacyPolicyURL);

    /// <summary>
    /// The privacy notice in the scene's dialog, closed by its close button (which runs onClose), with a
    /// "Check" button that opens the policy; false when the scene has no dialog.
    /// </summary>
    public static bool OpenPrivacyPolicy(Action? onClose)
    {
        var dialog = UI.Flexible.FlexibleWindow.Instance;
        if (dialog == null) return false;
        var (title, message) = PrivacyPolicyTexts();
        dialog.OnNotice(title, message, onClose ?? (() => { }), null);
        dialog.ConfigureFlexibleButton(new[] { new UI.Flexible.FlexibleButtonData(PrivacyPolicyButton, () => OpenPrivacyPolicyLink(dialog.Host.App), true) });
        return true;
    }
}
