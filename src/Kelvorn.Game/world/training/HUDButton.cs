using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.World.Training;

/// <summary>How a tutorial button looks in one of its two states.</summary>
public sealed class HUDButtonSettings
{
    public Color frame = new(0.24f, 0.42f, 0.7f);
    public Color icon = Color.White;
}

/// <summary>
/// A tutorial HUD button: it raises its press and release events only while interactable; switched off it is
/// drawn fainter (alpha 0.3 instead of 0.6).
/// </summary>
public class HUDButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float InteractableAlpha = 0.6f, NonInteractableAlpha = 0.3f;

    public Image? frameImage;
    public Label? iconImage;
    public HUDButtonSettings interactableSettings = new();
    public HUDButtonSettings nonInteractableSettings = new() { frame = new Color(0.3f, 0.3f, 0.34f), icon = new Color(0.7f, 0.7f, 0.7f) };
    public Action? OnPointerDownEvent, OnPointerUpEvent;

    public bool Interactable { get; private set; } = true;

    public void SetInteractable(bool on)
    {
        Interactable = on;
        var s = on ? interactableSettings : nonInteractableSettings;
        float alpha = on ? InteractableAlpha : NonInteractableAlpha;
        if (frameImage != null) frameImage.Color = s.frame with { A = alpha };
        if (iconImage != null) iconImage.Color = s.icon with { A = alpha };
    }

    public void OnPointerDown(PointerEventData data) => OnPointerDown();
    public void OnPointerUp(PointerEventData data) => OnPointerUp();

    public void OnPointerDown()
    {
        if (Interactable) OnPointerDownEvent?.Invoke();
    }

    public void OnPointerUp()
    {
        if (Interactable) OnPointerUpEvent?.Invoke();
    }
}
