using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag (also off when a canvas group above says so) and a colour tint
/// on a target graphic for normal, highlighted (hovered), pressed and disabled.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _hovered, _pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Whether tinting is applied at all.</summary>
    public bool UseColorTint { get; set; } = true;

    protected bool IsPointerInside => _hovered;

    protected bool IsPointerDown => _pressed;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Interactable and not switched off by a canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        CanvasGroup.Resolve(SceneObject, out _, out bool groups, out _);
        return groups;
    }

    protected internal override void Awake() => TargetGraphic ??= SceneObject.GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        _hovered = _pressed = false;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    /// <summary>Sets the target graphic's tint for the current state.</summary>
    public void ApplyTint()
    {
        if (!UseColorTint || TargetGraphic == null || TargetGraphic.IsDestroyed) return;
        var c = Colors;
        TargetGraphic.Tint = !IsInteractable() ? c.Disabled : _pressed ? c.Pressed : _hovered ? c.Highlighted : c.Normal;
    }

    public virtual void OnPointerEnter(PointerEventData data) { _hovered = true; ApplyTint(); }

    public virtual void OnPointerExit(PointerEventData data) { _hovered = false; ApplyTint(); }

    public virtual void OnPointerDown(PointerEventData data) { _pressed = IsInteractable(); ApplyTint(); }

    public virtual void OnPointerUp(PointerEventData data) { _pressed = false; ApplyTint(); }
}
