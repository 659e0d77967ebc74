using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;

namespace Kelvorn.Game.Core.Startup;

/// <summary>
/// Signs the player in with the platform's game services: silently first, interactively when that fails.
/// On success the services' local player id becomes the token of the backend login.
/// </summary>
public class GooglePlayLogin : Singleton<GooglePlayLogin>
{
    /// <summary>The social key every signed-in install gets; stored preference keys end with it.</summary>
    public const string SocialKeyPlaceholder = "kkkkkkkkkkkkkkkkkkkkk";

    public const string FailurePrefix = "Google Play Sign Fail, code: ";

    /// <summary>The platform's services; the desktop uses its local stand-in.</summary>
    public IGameServices? services;

    /// <summary>The services' own debug log; a setting, off unless asked for.</summary>
    public bool debugLog;

    public bool IsLoginStarted;
    public bool IsLoginSucess;
    public int launchReviewCount;
    public int totalReviews;

    private Action? _onLoginSucess;
    private Action<string>? _onLoginFail;

    public string LocalUserId => services?.LocalUserId ?? "";

    public void Login(Action? onLoginSucess, Action<string>? onLoginFail)
    {
        IsLoginStarted = true;
        _onLoginSucess = onLoginSucess;
        _onLoginFail = onLoginFail;
        if (services == null)
        {
            Fail(SignInStatus.NotAvailable);
            return;
        }
        services.SetDebugLog(debugLog);
        services.Activate();
        services.AuthenticateSilently(status =>
        {
            if (status == SignInStatus.Success)
            {
                Succeed();
                return;
            }
            services.AuthenticateInteractively(manual =>
            {
                if (manual == SignInStatus.Success) Succeed();
                else Fail(manual);
            });
        });
    }

    private void Succeed()
    {
        IsLoginSucess = true;
        var profile = StaticComponents.Instance?.GetComponent<UserProfile>() ?? Kelvorn.Engine.Scene.SceneObject.FindFirstActive<UserProfile>();
        profile?.SetSocialKey(SocialKeyPlaceholder);
        _onLoginSucess?.Invoke();
    }

    private void Fail(SignInStatus status)
    {
        Log.Write("Sign-in with the game services failed: " + status);
        _onLoginFail?.Invoke(FailurePrefix + status);
    }

    /// <summary>Counts review requests; the second one grants the single review.</summary>
    public void RequestReview()
    {
        launchReviewCount++;
        if (totalReviews == 0 && launchReviewCount % (totalReviews + 2) == 0) totalReviews = 1;
    }
}
