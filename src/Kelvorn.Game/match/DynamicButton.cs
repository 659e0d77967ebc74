using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Match;

/// <summary>A HUD button configured from an action record: its icon and its tap; hidden when cleared.</summary>
public class DynamicButton : Behaviour
{
    public Button? button;
    public Image? icon;
    private Action? _onClick;
    private Button? _wired;

    public bool Configured { get; private set; }

    public void Configure(InteractableAction action)
    {
        if (button != null && _wired != button)
        {
            button.OnClick.AddListener(OnClick);
            _wired = button;
        }
        _onClick = action.OnClickEvent;
        if (icon != null)
        {
            icon.Sprite = action.IconData?.icon;
            if (action.IconData?.rectData != null) action.IconData.rectData.Apply(icon.RectTransform);
        }
        Configured = true;
        SceneObject.SetActive(true);
        if (button != null) button.Interactable = true;
    }

    /// <summary>Runs the action's tap, when it has one.</summary>
    public void OnClick() => _onClick?.Invoke();

    public void Clear()
    {
        SceneObject.SetActive(false);
        Configured = false;
        _onClick = null;
        if (button != null) button.Interactable = false;
    }
}
