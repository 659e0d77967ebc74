/*
 * Sends a promotional code typed by the player to the backend and shows the answer. Open builds
 * the input dialog, OnTyped keeps the text and switches the confirm button, and Confirm passes the
 * text to DBCodeHandler with two answer callbacks. Both callbacks end in Result, which replaces
 * the dialog with a short notice. The text and the button data are shared through fields that Open
 * renews for each dialog.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>Redeeming a promotional code: a dialog for the code, the backend's answer as a notice that closes itself a second later.</summary>
public class CodeHandler : Singleton<CodeHandler>
{
    public const int MinLength = 3;
    public const int MaxLength = 20;
    public const float NoticeTime = 1f;

    public string codeHash = "";
    public FlexibleButtonData confirmButton = new();

    /// <summary>Runs whenever the dialog goes for good: closed by the player, or its result notice gone.</summary>
    public Action? OnInputClose { get; set; }

    public void Open(Action? OnCloseEvent)
    {
        codeHash = "";
        var dialog = EconomyDialogs.Dialog;
        dialog.Clear();
        var settings = new FlexibleInputSettings("Code", MinLength, MaxLength, "", null);
        var input = dialog.RequestInput("Codes", "Insert a valid code", settings, () =>
        {
            OnInputClose?.Invoke();
            dialog.Close(OnCloseEvent);
        }, null);
        confirmButton = new FlexibleButtonData(TranslateHandler.GetMessage("a100", "Confirm"), Confirm, false);
        dialog.ConfigureFlexibleButton(new[] { confirmButton });
        input?.inputField?.OnValueChanged.AddListener(OnTyped);
    }

    /// <summary>What the player typed so far; confirm works from three characters.</summary>
    public void OnTyped(string text)
    {
        codeHash = text;
        // Two characters give 2 > 2, so the button stays off; three give 3 > 2 and turn it on.
        confirmButton.buttonState = text.Length > MinLength - 1;
        confirmButton.Component?.EnableButton(confirmButton.buttonState);
    }

    public void Confirm()
    {
        var codes = DBCodeHandler.Instance;
        // The length is tested again here, so a call that bypasses the button's state cannot send
        // a short code.
        if (codes == null || codeHash.Length < MinLength) return;
        GenericsManager.Instance?.EnableLoading(true);
        CanvasManager.Instance?.EnableRaycast(FlexibleWindow.CanvasCode, false);
        codes.RequestRescueCode(codeHash, OnRequestSucess, OnRequestFail);
    }

    public void OnRequestSucess(string data)
    {
        MenuEvents.Instance?.UpdateCurrency();
        GenericsManager.Instance?.EnableLoading(false);
        Result(TranslateHandler.GetMessage("a50", "Success"), TranslateHandler.GetMessage("a51", "Your code was redeemed."));
    }

    public void OnRequestFail(DBRequestError error)
    {
        GenericsManager.Instance?.EnableLoading(false);
        string message = GetErrorMessage(error);
        Log.Write(message);
        Result(TranslateHandler.GetMessage("a220", "Error"), message);
    }

    // The dialog gives way to the result notice, which has no close button and goes by itself.
    private void Result(string title, string message)
    {
        var dialog = EconomyDialogs.Dialog;
        // The notice reuses the same window, so it is opened only from the callback of the close.
        dialog.Close(() =>
        {
            dialog.OnNotice(title, message, null, () =>
            {
                var holder = StaticComponents.Instance;
                void Done()
                {
                    OnInputClose?.Invoke();
                    dialog.Close(null);
                }
                // With no StaticComponents to time the notice, it is closed at once rather than
                // left open without a close button.
                if (holder != null) holder.RequestCooldown(NoticeTime, Done);
                else Done();
            });
        });
    }

    /// <summary>
    /// Only a 422 is read for its field code: 422 with 4 gives the text of a53, while a 500 or an
    /// unlisted field code gives an empty string, leaving the error notice with its title alone.
    /// </summary>
    public static string GetErrorMessage(DBRequestError error)
    {
        if (error.code != 422) return "";
        string key = error.GetErrorParamCode() switch
        {
            1 or 2 or 3 => "a229",
            4 => "a53",
            5 => "a52",
            -1 => "a230",
            _ => "",
        };
        return key.Length == 0 ? "" : TranslateHandler.GetMessage(key, key);
    }
}
