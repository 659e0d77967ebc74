using Kelvorn.Engine.Scene;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Core.Startup;

/// <summary>
/// The dialogs of the start-up road (notices, the "Update" notice, the nickname prompt) on the flexible
/// window of the active scene, made there when the scene has none. The window is not re-entrant: a
/// dialog asked for while one is open closes it first, and one asked for during a fade waits a frame.
/// Buttons added right after asking for a dialog join that dialog. What is on screen is readable
/// (Title, Message, Buttons, the input's bounds) for whoever needs to check it.
/// </summary>
public class StartupNotices : Singleton<StartupNotices>
{
    public const float InputHeight = 46f;
    public const float InputTitleLineSpacing = -20f;

    /// <summary>The notices of the active scene, made when there are none.</summary>
    public static StartupNotices Get() => Instance ?? new SceneObject("Startup Notices").AddComponent<StartupNotices>();

    /// <summary>The scene's flexible window, made when missing.</summary>
    public static FlexibleWindow Window => FlexibleWindow.Instance ?? NewWindow();

    private static FlexibleWindow NewWindow()
    {
        var window = new SceneObject("Flexible Window").AddComponent<FlexibleWindow>();
        FlexibleWindow.instance = window;
        return FlexibleWindow.Instance ?? window;
    }

    private static FlexibleWindow? Existing => FlexibleWindow.Instance;

    public bool IsOpen => Existing?.IsOpenned ?? false;
    public string Title => Existing?.UI?.TittleText?.Text ?? "";
    public string Message => Existing?.textComponent is { IsDestroyed: false } t ? t.text?.Text ?? "" : "";
    public bool HasCloseButton => Existing?.UI?.CloseButton is { IsDestroyed: false } b && b.SceneObject.ActiveSelf && b.Interactable;
    public bool HasInput => Input != null;
    public string InputTitle => Input?.settings?.tittle ?? "";
    public int InputMin => Input?.settings?.minCharacter ?? 0;
    public int InputMax => Input?.settings?.maxCharacter ?? 0;

    /// <summary>Texts of the bottom buttons in use, in order.</summary>
    public IReadOnlyList<string> Buttons
        => Existing?.horizontalButtonData.Where(b => b.Enabled && !b.IsDestroyed).Select(b => b.tittle_text?.Text ?? "").ToList() ?? new List<string>();

    private static FlexibleInput? Input
        => Existing?.IFlexibleData.OfType<FlexibleInput>().FirstOrDefault(i => !i.IsDestroyed && !i.IsDestroyRequested);

    /// <summary>A notice; with a close button when onClose is given or closeButton is set. The close button closes it, then runs onClose.</summary>
    public void OnNotice(string title, string message, bool closeButton = false, Action? onClose = null, Action? onOpen = null)
        => Show(w => w.OnNotice(title, message, closeButton || onClose != null ? onClose ?? (() => { }) : null, onOpen));

    /// <summary>A notice without a close button that reports when it is open.</summary>
    public void RequestNotice(string title, string message, Action? onOpen) => Show(w => w.RequestNotice(title, message, null, onOpen));

    /// <summary>Replaces the open notice's text and rebinds its close button (none without a close action).</summary>
    public void OverrideNotice(string message, Action? onClose) => Window.OverrideNotice(message, onClose);

    /// <summary>Adds a bottom button to the dialog just asked for; its click does not close the dialog.</summary>
    public void ConfigureFlexibleButton(string text, Action onClick, bool interactable = true)
    {
        var data = new FlexibleButtonData(text, onClick, interactable);
        if (_current is { Built: false } pending) pending.Buttons.Add(data);
        else Window.ConfigureFlexibleButton(new[] { data });
    }

    /// <summary>An input dialog: its input element has a title and character bounds; typing stops at the maximum.</summary>
    public void RequestInput(string title, string message, string inputTitle, int min, int max, string defaultText, Action<string> onInputEnd, Action? onClose = null)
    {
        var settings = new FlexibleInputSettings(inputTitle, min, max, defaultText, (text, _) => onInputEnd(text))
        {
            Height = InputHeight,
            MessageSettings = new TextSettings { Line = InputTitleLineSpacing },
        };
        Show(w => w.RequestInput(title, message, settings, onClose, null));
    }

    /// <summary>Adds to the input dialog just asked for a bottom button that finishes the input with what is typed, as Enter does.</summary>
    public void ConfigureInputConfirm(string text) => ConfigureFlexibleButton(text, () => Input?.OnFinish());

    /// <summary>Finishes the input with the given text, as ending the edit in the field does.</summary>
    public void SubmitInput(string text)
    {
        var input = Input;
        if (input?.inputField == null) return;
        input.inputField.SetTextWithoutNotify(text);
        input.OnFinish();
    }

    /// <summary>Presses the close button of the open dialog.</summary>
    public void PressClose()
    {
        if (HasCloseButton) Existing?.UI?.InputClose();
    }

    /// <summary>Presses an interactable bottom button by its text.</summary>
    public bool PressButton(string text)
    {
        var button = Existing?.horizontalButtonData.FirstOrDefault(b => b.Enabled && !b.IsDestroyed && b.tittle_text?.Text == text);
        if (button == null || button.button_component is { Interactable: false }) return false;
        button.OnClick();
        return true;
    }

    /// <summary>Closes the dialog from outside, then runs the continuation.</summary>
    public void ExternalClose(Action? onClosed) => Window.ExternalClose(onClosed);

    public void Close(Action? onClosed) => Window.Close(onClosed);

    /// <summary>A dialog asked for, and the buttons asked for with it until it is built.</summary>
    private sealed class Pending
    {
        public readonly List<FlexibleButtonData> Buttons = new();
        public bool Built;
    }

    private Pending? _current;

    private void Show(Action<FlexibleWindow> build)
    {
        var pending = new Pending();
        _current = pending;
        Open(build, pending);
    }

    private void Open(Action<FlexibleWindow> build, Pending pending)
    {
        var window = Window;
        var holder = StaticComponents.Instance;
        if (window.OnAnimation && holder != null)
        {
            // A fade is running: try again next frame.
            holder.RequestCooldown(0, () => Open(build, pending));
            return;
        }
        if (window.IsOpenned)
        {
            window.ExternalClose(() => Open(build, pending));
            return;
        }
        build(window);
        pending.Built = true;
        if (pending.Buttons.Count > 0) window.ConfigureFlexibleButton(pending.Buttons);
    }
}
