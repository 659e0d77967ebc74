using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.World.Npc;

/// <summary>One option button of the dialogue box's row; <see cref="Available"/> while the pool may hand it out.</summary>
public class DialogueHorizontalButton : Behaviour
{
    public Label? tittleText;
    public Button? button;
    public Action? OnClickEvent;

    public bool Available { get; set; } = true;

    public bool Shown => SceneObject.ActiveSelf;

    public string Title => tittleText?.Text ?? "";

    public bool Interactable => button?.Interactable ?? false;

    public void Configure(DialogueHorizontalButtonData data)
    {
        OnClickEvent = data.OnClickEvent;
        if (tittleText != null) tittleText.Text = data.tittle;
        if (button != null) button.Interactable = data.interactable;
        SceneObject.SetActive(true);
        Available = false;
    }

    public void Dispose()
    {
        SceneObject.SetActive(false);
        Available = true;
    }

    /// <summary>Bound to the UI button; a button that cannot be pressed does nothing.</summary>
    public void OnClick()
    {
        if (button is { Interactable: false }) return;
        OnClickEvent?.Invoke();
    }
}
