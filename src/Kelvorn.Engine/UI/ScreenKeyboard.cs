namespace Kelvorn.Engine.UI;

/// <summary>
/// Stands in for a touch screen's keyboard: fields open it when focused and close it when done. On the
/// desktop nothing is shown; the physical keyboard types into the focused field.
/// </summary>
public sealed class ScreenKeyboard
{
    public bool IsVisible { get; private set; }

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
        OpenCount++;
    }

    public void Close() => IsVisible = false;
}
