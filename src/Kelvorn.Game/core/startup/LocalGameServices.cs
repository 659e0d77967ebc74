using System.Security.Cryptography;
using Kelvorn.Engine.Storage;

namespace Kelvorn.Game.Core.Startup;

/// <summary>
/// The desktop's stand-in for the platform's game services: the player id is made once per install from
/// 128 random bits and kept in the preferences, and beside them in a small file of its own, so that a
/// damaged preferences file (moved aside and started again) never costs the player their account. It is
/// never a fixed or guessable id, and it never goes to a log. The backend hands out its own bearer token
/// for it at login.
/// </summary>
public sealed class LocalGameServices(Preferences? preferences) : IGameServices
{
    public const string PlayerIdKey = "platform.localPlayerId";
    private const string Prefix = "local-";

    private string _userId = "";

    public string LocalUserId => _userId;

    public void SetDebugLog(bool on) { }

    public void Activate() { }

    public void AuthenticateSilently(Action<SignInStatus> onResult) => onResult(SignIn());

    public void AuthenticateInteractively(Action<SignInStatus> onResult) => onResult(SignIn());

    private SignInStatus SignIn()
    {
        if (preferences == null) return SignInStatus.NotAvailable;
        string id = preferences.GetString(PlayerIdKey, "");
        if (!IsWellFormed(id)) id = ReadKept();
        if (!IsWellFormed(id)) id = Prefix + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        if (preferences.GetString(PlayerIdKey, "") != id)
        {
            preferences.SetString(PlayerIdKey, id);
            preferences.Save();
        }
        if (ReadKept() != id) Keep(id);
        _userId = id;
        return SignInStatus.Success;
    }

    /// <summary>The file beside the preferences that keeps the id alone (none for preferences kept in memory).</summary>
    private string? KeptPath => preferences?.FilePath is { } prefs ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefs))!, "player-id") : null;

    private string ReadKept()
    {
        try { return KeptPath is { } path && File.Exists(path) ? File.ReadAllText(path).Trim() : ""; }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    private void Keep(string id)
    {
        if (KeptPath is not { } path) return;
        try
        {
            // Written whole or not at all, as the preferences are.
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, id);
            File.Move(temporary, path, overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>"local-" and 32 lowercase hex digits; anything else is replaced by a fresh id.</summary>
    public static bool IsWellFormed(string id)
        => id.Length == Prefix.Length + 32 && id.StartsWith(Prefix, StringComparison.Ordinal)
           && id.AsSpan(Prefix.Length).IndexOfAnyExcept("0123456789abcdef") < 0;
}
