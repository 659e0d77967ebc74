namespace Kelvorn.Engine.UI;

/// <summary>A control that raises its click event when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        UiSystem.Of(Host).ButtonClicked.Invoke(this);
        OnClick.Invoke();
    }
}
