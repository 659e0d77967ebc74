using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Net.Chat;

/// <summary>The screen keyboard as the chat reads a line with it: the callback gets the text only when the input was confirmed.</summary>
public class AndroidKeyboard : Singleton<AndroidKeyboard>
{
    public ScreenKeyboard? keyboard;
    public Action<string>? callback;
    public bool isChatOpen;

    public bool IsChatOpened => isChatOpen;

    protected override void Awake() => Enabled = false;

    public void OpenKeyboard(Action<string> onResult)
    {
        callback = onResult;
        keyboard = UiSystem.Of(Host).Keyboard;
        keyboard.Open("", InputContentType.Standard);
        isChatOpen = true;
        Enabled = true;
    }

    protected override void Update()
    {
        // A keyboard closed another way (cancelled, focus lost) gives no result; this keeps checking until the next opening.
        if (keyboard == null || keyboard.IsVisible || keyboard.Status != ScreenKeyboardStatus.Done) return;
        callback?.Invoke(keyboard.Text);
        isChatOpen = false;
        Enabled = false;
    }
}
