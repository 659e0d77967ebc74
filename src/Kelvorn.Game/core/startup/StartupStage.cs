namespace Kelvorn.Game.Core.Startup;

/// <summary>Where the start-up driver is; the Stopped… stages are the ends from which only quitting leads on.</summary>
public enum StartupStage
{
    NotStarted,
    SplashWait,
    Catalogue,
    Database,
    VersionGate,
    SignIn,
    Login,
    BarFill,
    Fade,
    SceneLoad,
    Done,
    StoppedCatalogueFailed,
    StoppedDatabaseFailed,
    StoppedUpdateRequired,
    StoppedSignInFailed,
    StoppedLoginFailed,
    StoppedBanned,
}
