namespace Kelvorn.Engine.UI;

/// <summary>An element that takes keyboard focus and the text typed while focused.</summary>
public interface IFocusHandler
{
    void OnFocus();

    void OnBlur();

    /// <summary>Text typed this frame and the keys that went down this frame.</summary>
    void OnKeyboard(string text, IReadOnlyList<Kelvorn.Engine.Input.Key> keysDown);
}
