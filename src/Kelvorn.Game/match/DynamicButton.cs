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

    public bool Configured { get; private set; }

    protected override void Awake() => button?.OnClick.AddListener(() => _onClick?.Invoke());

    public void Configure(InteractableAction action)
    {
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

    public void Clear()
    {
        SceneObject.SetActive(false);
        Configured = false;
        _onClick = null;
        if (button != null) button.Interactable = false;
    }
}
