using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The dialogs the economy windows share: a question with one answer button, and the chest purchase messages.</summary>
public static class EconomyDialogs
{
    public static FlexibleWindow Dialog => FlexibleWindow.Instance ?? StartupNotices.Window;

    /// <summary>A closable dialog with a title, a message and one bottom button.</summary>
    public static FlexibleWindow Ask(string title, string message, string button, Action<FlexibleWindow> onButton, float textSize = 15, float buttonWidth = -1)
    {
        var dialog = Dialog;
        dialog.Clear();
        dialog.ConfigureTittle(title);
        dialog.textComponent = dialog.RequestElement<FlexibleText, FlexibleTextSettings>(
            new FlexibleTextSettings(message, new TextSettings(TextAnchor.MiddleCenter, textSize, Color.White)));
        dialog.ConfigureFlexibleButton(new[] { new FlexibleButtonData(button, () => onButton(dialog), true) { buttonWidth = buttonWidth } });
        dialog.Configure(FlexibleWindow.ReadyMadeWidth);
        dialog.ConfigureCloseButton(() => dialog.Close(null));
        dialog.ExternalOpen(null);
        return dialog;
    }

    /// <summary>What a refused chest purchase says: by the first field code for 422, nothing for other failures.</summary>
    public static string ChestPurchaseMessage(DBRequestError error)
    {
        if (error.code != 422) return "";
        return error.GetErrorParamCode() switch
        {
            1 or 2 => "O baú não está disponível para venda",
            3 => "Dinheiro insuficiente",
            4 => "Número máximo de baús atingido",
            -1 => "erro desconhecido",
            _ => "",
        };
    }
}
