using System.Globalization;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.UI.Flexible;

// The ready-made dialogs: each builds a whole dialog in the usual order and opens it.
public partial class FlexibleWindow
{
    public const float ReadyMadeWidth = 275;

    private FlexibleText? Message(string message)
    {
        var style = new TextSettings(TextAnchor.MiddleCenter, Settings.defaultTextSize, Color.White);
        textComponent = RequestElement<FlexibleText, FlexibleTextSettings>(new FlexibleTextSettings(message, style));
        return textComponent;
    }

    /// <summary>A notice whose close handler is bound as it is: the handler decides whether to close.</summary>
    public void RequestNotice(string tittle, string message, Action? onClose, Action? onOpenWindow)
    {
        EnsureUI();
        ConfigureTittle(tittle);
        Message(message);
        Configure(Settings.defaultScreenWidth);
        ConfigureCloseButton(onClose);
        ExternalOpen(onOpenWindow);
    }

    /// <summary>A notice that closes itself on its close button and then calls back; without a handler it waits for a caller.</summary>
    public void OnNotice(string tittle, string message, Action? onClose, Action? onOpenWindow)
    {
        EnsureUI();
        ConfigureTittle(tittle);
        Message(message);
        Configure(Settings.defaultScreenWidth);
        ConfigureCloseButton(onClose == null ? null : () => ExternalClose(onClose));
        ExternalOpen(onOpenWindow);
    }

    public FlexibleInput? RequestInput(string tittle, string message, FlexibleInputSettings inputSettings, Action? OnInputClose, Action? onWindowOpen)
    {
        EnsureUI();
        ConfigureTittle(tittle);
        Message(message);
        var input = RequestElement<FlexibleInput, FlexibleInputSettings>(inputSettings);
        Configure(ReadyMadeWidth);
        ConfigureCloseButton(OnInputClose);
        ExternalOpen(onWindowOpen);
        return input;
    }

    /// <summary>The wait notice shown while a request runs; it has no close button.</summary>
    public void OnNetworkRequest(Action? onOpenWindowEvent)
    {
        EnsureUI();
        ConfigureTittle(TranslateHandler.GetMessage("a8", ""));
        Message(TranslateHandler.GetMessage("a9", ""));
        Configure(ReadyMadeWidth);
        ConfigureCloseButton(null);
        ExternalOpen(onOpenWindowEvent);
    }

    /// <summary>Closes an open dialog first, then shows the disconnection notice.</summary>
    public void OnDisconnect(int id, Action? onClose)
    {
        void Build()
        {
            EnsureUI();
            ConfigureTittle("Disconnected");
            Message("A conexão com o servidor foi encerrada: ID: " + id.ToString(CultureInfo.InvariantCulture));
            Configure(ReadyMadeWidth);
            ConfigureCloseButton(() => ExternalClose(onClose));
            ExternalOpen(null);
        }
        if (IsOpenned) ExternalClose(Build);
        else Build();
    }

    /// <summary>Turns the last notice into a result message (when its text still exists) and rebinds the close button.</summary>
    public void OverrideNotice(string message, Action? onClose)
    {
        if (Alive.Is(textComponent))
        {
            textComponent!.OverrideText(message);
            UpdateOnInsertElement();
        }
        ConfigureCloseButton(onClose);
    }
}
