/*
 * Runs login and registration as a chain of notices and requests, each step starting the next from
 * a callback. Login or TemporaryLoggin stores the token and callbacks, and SendLogin passes the
 * token to DBAuthController. A refusal that reports the missing nickname leads to the name prompt,
 * then to Register with the same token, and a refused name leads back to the prompt. Both requests
 * end in OnLoginSucess. The token, callbacks and temporaryLogin flag live on this singleton, so
 * one login is tracked at a time.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Startup;

namespace Kelvorn.Game.Backend.Client;

/// <summary>
/// The dialogue around the login: logs in with a token and, when the account has no nickname yet, asks
/// for one, registers it and reports back. Also the temporary test login, where the typed text becomes
/// the token (the backend accepts those only when it runs in development mode).
/// </summary>
public class LoginOrRegister : Singleton<LoginOrRegister>
{
    public const float RegisterNoticeWait = 2f;
    public const float TemporaryRegisterNoticeWait = 1f;
    public const int NicknameMin = 3;
    public const int NicknameMax = 12;
    public const float InputLineSpacing = -20f;
    public const float InputMinHeight = 46f;
    public const string TemporaryTokenPrefix = "mockPilot";
    public const string RetryButton = "Retry";

    /// <summary>
    /// Kept after the login request because both a retry and the registration send the same token
    /// again.
    /// </summary>
    public string tempToken = "";
    public Action? onLoginSucess;
    public Action? onLoginFail;
    public bool temporaryLogin;

    /// <summary>The messages of the registration's nickname codes.</summary>
    public static string? NicknameMessage(int code) => code switch
    {
        1 => "Não é permitido caracteres especiais",
        2 => "O nome é obrigatório",
        3 => "O nome já está me uso",
        4 => "O número máximo de caracteres foi atingido",
        5 => "O número minimo de caracteres não foi atingido",
        _ => null,
    };

    private static StartupNotices Notices => StartupNotices.Get();

    public void Login(string token, Action? onLoginSucess, Action? onLoginFail)
    {
        tempToken = token ?? "";
        this.onLoginSucess = onLoginSucess;
        this.onLoginFail = onLoginFail;
        // The fields must be set before this call, since SendLogin and its callbacks read them
        // instead of taking parameters.
        SendLogin();
    }

    private void SendLogin()
    {
        var controller = DBAuthController.Instance;
        if (controller == null)
        {
            // A missing controller takes the ordinary failure path with code 0, so the player gets
            // the retry button, and a retry looks the controller up again.
            OnLoginFailed(new DBRequestError("The login is not available.", 0));
            return;
        }
        controller.Login(tempToken, _ => OnLoginSucess(), OnLoginFailed);
    }

    /// <summary>Closes the dialog when one is open (a returning player never saw one), then reports success.</summary>
    public void OnLoginSucess()
    {
        // Instance may be null here, which means no dialog exists to close. With one open, the
        // callback waits until the close has finished.
        var open = StartupNotices.Instance;
        if (open != null) open.ExternalClose(() => onLoginSucess?.Invoke());
        else onLoginSucess?.Invoke();
    }

    private void OnLoginFailed(DBRequestError error)
    {
        // In a login reply nickname code 1 means the account still needs a name. The same number
        // in a registration reply is the special characters message of NicknameMessage, so the two
        // must not share a handler.
        if (IsValidation(error) && error.GetErrorParam("nickname") is { code: 1 })
        {
            CreateRegisterScreen();
            return;
        }
        // Anything else would leave the player on a dead screen: say so, let them try again, and tell the caller.
        Log.Write($"Login failed (code {error.code}).");
        ShowRetry(error, SendLogin);
        // Runs on each failed attempt, so a login that fails, is retried and fails again calls it
        // twice. Opening the registration does not call it.
        onLoginFail?.Invoke();
    }

    public void TemporaryLoggin(Action? onLoginSucess)
    {
        temporaryLogin = true;
        this.onLoginSucess = onLoginSucess;
        // Clears a callback left by an earlier Login, which would otherwise be called for this
        // attempt.
        onLoginFail = null;
        Notices.RequestInput("Login",
            "Este é um registro temporário para testar o jogo. Na versão final a entrada é feita pelos serviços de jogos da plataforma.",
            "Senha temporaria", NicknameMin, NicknameMax, "",
            text => Notices.ExternalClose(() =>
            {
                // The token has to be in place before the notice is requested, because SendLogin
                // is handed over as its callback and reads the field.
                tempToken = TemporaryTokenPrefix + text;
                Notices.RequestNotice("Login", "Baixando as informações do servidor, aguarde", SendLogin);
            }),
            onClose: () => Notices.ExternalClose(null));
    }

    public void Register(string nickname)
    {
        var controller = DBAuthController.Instance;
        if (controller == null)
        {
            OnRegisterFailed(new DBRequestError("The login is not available.", 0));
            return;
        }
        controller.Register(tempToken, nickname, _ => OnLoginSucess(), OnRegisterFailed);
    }

    /// <summary>
    /// Only a validation error that names the nickname is treated as a refused name; other failures
    /// are logged and offer a retry.
    /// </summary>
    private void OnRegisterFailed(DBRequestError error)
    {
        if (IsValidation(error) && error.GetErrorParam("nickname") is { } field)
        {
            var message = NicknameMessage(field.code);
            if (message != null) CreateNameAlreadyInUseScreen(message);
            else Log.Write($"Registration refused with nickname code {field.code}.");
            return;
        }
        Log.Write($"Registration failed (code {error.code}).");
        // Retry asks for the name again instead of resending, as the typed nickname is not stored
        // in a field.
        ShowRetry(error, RequestNameInput);
    }

    public void CreateRegisterScreen()
    {
        string title = TranslateHandler.GetMessage("a158", "");
        string message = TranslateHandler.GetMessage("a156", "") + " (" + TranslateHandler.GetMessage("a157", "") + ")";
        // The temporary login already has its waiting notice on screen, so the text is replaced
        // there and the shorter wait starts at once. The normal path opens a notice and starts the
        // wait from its open callback.
        if (temporaryLogin)
        {
            Notices.OverrideNotice(message, null);
            Cooldown(TemporaryRegisterNoticeWait, () => Notices.ExternalClose(RequestNameInput));
            return;
        }
        Notices.OnNotice(title, message, onOpen: () => Cooldown(RegisterNoticeWait, () => Notices.ExternalClose(RequestNameInput)));
    }

    public void RequestNameInput()
    {
        // Enter, leaving the field and the confirm button all finish the input: the name is sent once.
        bool sent = false;
        Notices.RequestInput(TranslateHandler.GetMessage("a158", ""), TranslateHandler.GetMessage("a159", ""),
            TranslateHandler.GetMessage("a40", ""), NicknameMin, NicknameMax, "",
            text =>
            {
                if (sent) return;
                sent = true;
                Notices.ExternalClose(() => CreateRegisteringScreen(text));
            });
        // Configures the prompt requested just above, so it has to follow RequestInput.
        Notices.ConfigureInputConfirm(ConfirmButton);
    }

    /// <summary>The name prompt's button that sends the typed name.</summary>
    public const string ConfirmButton = "Confirm";

    public void CreateRegisteringScreen(string nickname)
        => Notices.RequestNotice("Register", "Estamos registrando sua conta, aguarde", () => Register(nickname));

    /// <summary>
    /// Shows the message for any known nickname code, not only a name in use, and goes back to the
    /// prompt when dismissed.
    /// </summary>
    public void CreateNameAlreadyInUseScreen(string message)
        => Notices.OverrideNotice(message, () => Notices.Close(RequestNameInput));

    /// <summary>
    /// The status can sit in either member: networkStatus when the body was parsed, code when the
    /// error was built from the status alone and networkStatus stayed -1.
    /// </summary>
    private static bool IsValidation(DBRequestError error) => error.code == 422 || error.networkStatus == 422;

    private static void ShowRetry(DBRequestError error, Action retry)
    {
        string code = error.code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Notices.OnNotice("Login", "The server could not sign you in (" + code + "). Please try again.");
        Notices.ConfigureFlexibleButton(RetryButton, () => Notices.ExternalClose(retry));
    }

    private static void Cooldown(float seconds, Action action)
    {
        var holder = StaticComponents.Instance;
        // Without the component holder there is nothing to time the wait, so the action runs
        // immediately and the dialogue still moves on.
        if (holder != null) holder.RequestCooldown(seconds, action);
        else action();
    }
}
