namespace Kelvorn.Game.Core.Startup;

/// <summary>Result of a sign-in with the game services; a failure is shown by its name.</summary>
public enum SignInStatus
{
    Success = 0,
    Canceled = 1,
    InternalError = 2,
    NotAvailable = 3,
}
