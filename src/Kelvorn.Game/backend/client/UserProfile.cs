using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Backend.Client;

/// <summary>
/// Nickname, the login's authorization text and the social key, kept on the global holder. The
/// authorization text is a credential: it goes only into request headers and game-server login values,
/// never into a log line or ToString.
/// </summary>
public class UserProfile : Behaviour
{
    public string userNickname = "";
    public string authorizationKey = "";
    public string socialKey = "";

    public string Nickname
    {
        get => userNickname;
        set => userNickname = value ?? "";
    }

    /// <summary>The whole header value: "Bearer " and the login token.</summary>
    public string SessionToken => authorizationKey;

    public string SocialKey => socialKey;

    public void InitializeSession(string nickname, string token)
    {
        userNickname = nickname ?? "";
        authorizationKey = token ?? "";
    }

    public void SetSocialKey(string key) => socialKey = key ?? "";

    public override string ToString() => $"UserProfile({userNickname})";
}
