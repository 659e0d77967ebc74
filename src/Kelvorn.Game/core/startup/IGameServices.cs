namespace Kelvorn.Game.Core.Startup;

/// <summary>The platform's game services: activation, silent and interactive sign-in with a status, and the local player's id.</summary>
public interface IGameServices
{
    /// <summary>Switches the services' own debug log on or off.</summary>
    void SetDebugLog(bool on);

    void Activate();

    void AuthenticateSilently(Action<SignInStatus> onResult);

    void AuthenticateInteractively(Action<SignInStatus> onResult);

    /// <summary>The signed-in local player's id; empty before a sign-in succeeded.</summary>
    string LocalUserId { get; }
}
