using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.World.Npc;

/// <summary>One vertical icon button of the dialogue box: its icon and the stored click callback.</summary>
public class DialogueButton : Behaviour
{
    public Image? icon;
    public Button? button;
    public Action? OnClickEvent;

    /// <summary>What the button was shown for.</summary>
    public DialogueAction Action { get; set; } = DialogueAction.Next;

    public bool Shown => SceneObject.ActiveSelf;

    public void Configure(Sprite? sprite, Action? onClick)
    {
        if (icon != null) icon.Sprite = sprite;
        OnClickEvent = onClick;
        SceneObject.SetActive(true);
    }

    public void Dispose()
    {
        OnClickEvent = null;
        SceneObject.SetActive(false);
    }

    /// <summary>Bound to the UI button of the template.</summary>
    public void OnClick() => OnClickEvent?.Invoke();
}
