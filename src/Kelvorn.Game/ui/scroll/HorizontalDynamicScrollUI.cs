using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.UI.Scroll;

/// <summary>The view of the horizontal scroll list: the object carrying its list, and the back action.</summary>
public class HorizontalDynamicScrollUI : Behaviour
{
    public SceneObject? scrollHorizontal;
    public Action? OnBackButtonEvent;

    public void OnClickBackButton()
    {
        SoundManager.Instance?.PlayButtonSound();
        OnBackButtonEvent?.Invoke();
    }
}
