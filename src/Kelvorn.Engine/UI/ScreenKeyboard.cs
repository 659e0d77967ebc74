namespace Kelvorn.Engine.UI;

/// <summary>
/// Stands in for a touch screen's keyboard: fields open it when focused and close it when done. On the
/// desktop nothing is shown; the physical keyboard types into the focused field.
/// </summary>
public sealed class ScreenKeyboard
{
    public bool IsVisible { get; private set; }

    /// <summary>How the last opening ended: still open, done (the player confirmed the text) or cancelled.</summary>
    public ScreenKeyboardStatus Status { get; private set; }

    /// <summary>The text the keyboard was opened with.</summary>
    public string Text { get; private set; } = "";

    public InputContentType ContentType { get; private set; }

    /// <summary>How many times a field asked for the keyboard.</summary>
    public int OpenCount { get; private set; }

    public void Open(string text, InputContentType type)
    {
        Text = text;
        ContentType = type;
        IsVisible = true;
        Status = ScreenKeyboardStatus.Visible;
        OpenCount++;
    }

    public void Close()
    {
        IsVisible = false;
        if (Status == ScreenKeyboardStatus.Visible) Status = ScreenKeyboardStatus.Canceled;
    }

    /// <summary>The player confirms the typed text; the keyboard closes.</summary>
    public void Done(string text)
    {
        Text = text;
        IsVisible = false;
        Status = ScreenKeyboardStatus.Done;
    }

    /// <summary>The keyboard closes without a result.</summary>
    public void Cancel()
    {
        IsVisible = false;
        Status = ScreenKeyboardStatus.Canceled;
    }
}

/// <summary>The state of the screen keyboard's last opening.</summary>
public enum ScreenKeyboardStatus
{
    Visible,
    Done,
    Canceled,
}
