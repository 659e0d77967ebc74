using System.Collections;
using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Screens;

namespace Kelvorn.Game.Core.Startup;

/// <summary>
/// Drives the first scene from the splash to the main scene: catalogue, outfit item database, version
/// gate, sign-in, backend login (the master-server connection opening alongside), the ban check, the
/// five-step bar, the fade and the scene load. Each step shows its status line; there is no way back.
/// </summary>
public class PrePatcherMenuController : Singleton<PrePatcherMenuController>
{
    public const int CatalogueLanguage = 1;
    public const int CataloguePerPage = 12;
    public const string StorePagePrefix = "market://details?id=";
    public const string BanMessage = "Your account is banned and you are not currently able to play. If you disagree with this ban, contact support on the game's discord.";

    public bool loadMenu = true;
    public Label? loadingText;
    public Label? tipsText;
    public Button? loadingButton;
    public string socialUserId = "";
    public LoadingBar? loadingBar;
    public int totalSteps = 5;
    public int currentStep;

    /// <summary>
    /// Opens the master-server connection; started right after the login and never waited for. When not
    /// set, the master client kept on the global holder connects.
    /// </summary>
    public Action? connectMaster;

    /// <summary>
    /// With loadMenu off: configures the equipped character in place from its definition and record.
    /// The character look supplies it; until then nothing is configured.
    /// </summary>
    public Action<Fighter.Character?, DBCharacterData?>? configureCharacter;

    /// <summary>Raised with every status line shown (the empty text when it is cleared).</summary>
    public event Action<string>? OnStatus;

    public StartupStage Stage { get; private set; } = StartupStage.NotStarted;

    public float GetFloatingStep => totalSteps == 0 ? 0 : currentStep / (float)totalSteps;

    private Lua Settings => StaticComponents.Instance?.Lua ?? new Lua();

    private Action? _showBanner;

    protected override void Start()
    {
        // The catalogue's and the login's records are read a second and more from now, the lobby zone's NPCs
        // after the lobby; their contracts are made meanwhile, off the frames.
        ContractPreparation.PrepareInBackground(ReflectionContracts.Instance,
            DBPatcher.ReplyRecords.Concat(DBAuthController.LoginReplyRecords).Concat(World.Npc.NpcPlacement.Records).ToArray());
        // The banner of the start-up screen appears once the ad provider is ready.
        var ads = AdmobHandler.Instance;
        if (ads != null)
        {
            _showBanner = () => AdmobHandler.Instance?.ShowBanner(true, null);
            ads.OnInitializeEvent += _showBanner;
        }
        SetStatus(TranslateHandler.GetMessage("a152", ""));
        Stage = StartupStage.SplashWait;
        if (Host.App.IsSplashFinished) AfterSplash();
        else StartRoutine(SplashWait());
    }

    private IEnumerator SplashWait()
    {
        yield return Wait.Until(() => Host.App.IsSplashFinished);
        AfterSplash();
    }

    private void AfterSplash()
    {
        SetStatus(TranslateHandler.GetMessage("a154", ""));
        loadingBar?.SetAmount(GetFloatingStep);
        RequestCatalogue(CatalogueLanguage, CataloguePerPage);
    }

    private void RequestCatalogue(int language, int perPage)
    {
        Stage = StartupStage.Catalogue;
        SetStatus("Loading Patcher");
        Delay(1f, () =>
        {
            var patcher = KelvornController.Instance?.Patcher;
            if (patcher == null)
            {
                CatalogueFailed(new DBRequestError("There is no catalogue holder.", 0));
                return;
            }
            patcher.RequestPatcher(language, perPage, () =>
            {
                if (IsDestroyed) return;
                SetStatus("Loading Patcher Sucess!");
                SetStatus("Loading Patcher Sucess Complete!");
                Delay(0.3f, RequestDatabase);
            }, CatalogueFailed);
        });
    }

    private void CatalogueFailed(DBRequestError error)
    {
        if (IsDestroyed) return;
        Stage = StartupStage.StoppedCatalogueFailed;
        var login = GooglePlayLogin.Instance;
        string message = "Internal error: " + error.code.ToString(CultureInfo.InvariantCulture) + " :"
                         + (login?.IsLoginStarted ?? false) + " " + (login?.IsLoginSucess ?? false);
        StartupNotices.Get().OnNotice("Login", message);
    }

    private void RequestDatabase()
    {
        Stage = StartupStage.Database;
        SetStatus("Loading Database...");
        var items = DBItemController.Instance;
        if (items == null)
        {
            DatabaseFailed(new DBRequestError("There is no item holder.", 0));
            return;
        }
        items.GetOutfitItemDatabase(_ =>
        {
            if (IsDestroyed) return;
            SetStatus("Loading Database Complete!");
            Delay(0.3f, VersionGate);
        }, DatabaseFailed);
    }

    /// <summary>A failed download stops start-up; the player is told rather than left on the status line.</summary>
    private void DatabaseFailed(DBRequestError error)
    {
        if (IsDestroyed) return;
        Stage = StartupStage.StoppedDatabaseFailed;
        StartupNotices.Get().OnNotice("Error", "The item database could not be downloaded (" + error.code.ToString(CultureInfo.InvariantCulture) + ").");
    }

    private void VersionGate()
    {
        Stage = StartupStage.VersionGate;
        var patcher = KelvornController.Instance?.Patcher;
        if (patcher != null && Settings.GeneralSettings.AppVersion < patcher.Version)
        {
            Stage = StartupStage.StoppedUpdateRequired;
            var notices = StartupNotices.Get();
            notices.OnNotice(TranslateHandler.GetMessage("attention", ""), TranslateHandler.GetMessage("a55", ""));
            notices.ConfigureFlexibleButton("Update", () => Host.App.OpenUrl(StorePagePrefix + Host.App.Identifier));
            return;
        }
        SignIn();
    }

    private void SignIn()
    {
        Stage = StartupStage.SignIn;
        var lua = Settings;
        if (lua.testeMode)
        {
            socialUserId = lua.testAccountId ?? "";
            if (socialUserId.Length == 0)
            {
                SignInFailed("Test mode has no test account.");
                return;
            }
            Login();
            return;
        }
        SetStatus("Init Google Play Services");
        var login = GooglePlayLogin.Instance;
        if (login == null)
        {
            SignInFailed(GooglePlayLogin.FailurePrefix + SignInStatus.NotAvailable);
            return;
        }
        login.Login(() =>
        {
            if (IsDestroyed) return;
            socialUserId = login.LocalUserId;
            Login();
        }, SignInFailed);
    }

    private void SignInFailed(string text)
    {
        if (IsDestroyed) return;
        Stage = StartupStage.StoppedSignInFailed;
        SetStatus("Error: Google Play Services");
        var notices = StartupNotices.Get();
        notices.OnNotice("Error", text, onClose: () => notices.Close(null));
    }

    private void Login()
    {
        Stage = StartupStage.Login;
        SetStatus(TranslateHandler.GetMessage("a153", ""));
        BarStep();
        var flow = LoginOrRegister.Instance;
        if (flow == null)
        {
            Stage = StartupStage.StoppedLoginFailed;
            Log.Write("Start-up: there is no login flow.");
            return;
        }
        // The flow shows its own notice (with a retry) on failure; a retry that succeeds lands in OnLogin.
        flow.Login(socialUserId, OnLogin, () => { if (!IsDestroyed) Stage = StartupStage.StoppedLoginFailed; });
        if (connectMaster != null) connectMaster();
        else Net.NodeController.Instance?.Connect();
    }

    private void OnLogin()
    {
        if (IsDestroyed) return;
        var bans = DBAuth.Instance?.Bans;
        if (bans is { Count: > 0 })
        {
            Stage = StartupStage.StoppedBanned;
            StartupNotices.Get().OnNotice("banned", BanMessage);
            return;
        }
        Stage = StartupStage.BarFill;
        BarStep();
        SetStatus(TranslateHandler.GetMessage("a155", ""));
        BarFill();
    }

    private void BarFill() => Delay(0.2f, () =>
    {
        if (currentStep >= totalSteps)
        {
            Fade();
            return;
        }
        BarStep();
        BarFill();
    });

    private void Fade()
    {
        Stage = StartupStage.Fade;
        SetStatus("");
        Delay(0.2f, () => Delay(0.1f, () =>
        {
            var generics = GenericsManager.Instance;
            if (generics != null) generics.Transaction(AfterFade);
            else AfterFade();
        }));
    }

    private void AfterFade()
    {
        if (IsDestroyed) return;
        var ads = AdmobHandler.Instance;
        if (ads != null)
        {
            if (_showBanner != null) ads.OnInitializeEvent -= _showBanner;
            ads.ShowBanner(false, null);
        }
        if (loadMenu)
        {
            Stage = StartupStage.SceneLoad;
            Host.Scenes.Load(Settings.SceneSettings.mainScene ?? "", _ => Stage = StartupStage.Done, _ => Stage = StartupStage.Done);
            return;
        }
        int id = DBAuth.Instance?.EquippedCharacterId ?? -1;
        var character = Settings.GetCharacterById(id);
        var record = KelvornController.Instance?.Inventory.GetCharacter(id);
        configureCharacter?.Invoke(character, record);
        Stage = StartupStage.Done;
        Log.Write("ConnectToLobby");
    }

    private void BarStep()
    {
        currentStep++;
        loadingBar?.SetAmount(GetFloatingStep);
    }

    private void SetStatus(string text)
    {
        if (loadingText != null && !loadingText.IsDestroyed) loadingText.Text = text;
        OnStatus?.Invoke(text);
    }

    /// <summary>A one-shot delay of the global holder that does nothing once this driver is gone.</summary>
    private void Delay(float seconds, Action action)
    {
        var holder = StaticComponents.Instance;
        if (holder == null)
        {
            StartRoutine(DelayRoutine(seconds, action));
            return;
        }
        holder.RequestCooldown(seconds, () => { if (!IsDestroyed) action(); });
    }

    private static IEnumerator DelayRoutine(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
