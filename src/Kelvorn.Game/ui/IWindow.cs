namespace Kelvorn.Game.UI;

/// <summary>A tab window of a menu screen: the screen finds it by id and switches it on and off.</summary>
public interface IWindow
{
    int WindowId { get; }

    void EnableWindow(bool on);

    void OnEnableWindow(bool on, object? data);
}
