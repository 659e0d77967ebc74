using System.Security.Cryptography;
using Kelvorn.Engine.Storage;

namespace Kelvorn.Game.Core.Startup;

/// <summary>
/// The desktop's stand-in for the platform's game services: the player id is made once per install from
/// 128 random bits and kept in the preferences. It is never a fixed or guessable id, and it never goes
/// to a log. The backend hands out its own bearer token for it at login.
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
        if (!IsWellFormed(id))
        {
            id = Prefix + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            preferences.SetString(PlayerIdKey, id);
            preferences.Save();
        }
        _userId = id;
        return SignInStatus.Success;
    }

    /// <summary>"local-" and 32 lowercase hex digits; anything else is replaced by a fresh id.</summary>
    public static bool IsWellFormed(string id)
        => id.Length == Prefix.Length + 32 && id.StartsWith(Prefix, StringComparison.Ordinal)
           && id.AsSpan(Prefix.Length).IndexOfAnyExcept("0123456789abcdef") < 0;
}
