/*
 * Maps a value from 0 to 1 onto the anchors of a handle, and a pointer drag back onto the value.
 * Value and Size are clamped as they are set, then UpdateVisuals rewrites the anchors. OnBeginDrag
 * records where the handle was grabbed, and OnDrag uses that offset to set Value, so dragging
 * raises OnValueChanged too.
 */
using System.Numerics;

namespace Kelvorn.Engine.UI;

/// <summary>A handle of a given size (fraction of the track) at a value from 0 to 1, dragged along its track.</summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    private float _value, _size = 0.2f;
    private Vector2 _grabOffset;

    public RectTransform? HandleRect { get; set; }

    public SlideDirection Direction { get; set; } = SlideDirection.BottomToTop;

    public float Value { get => _value; set => Set(value, true); }

    public float Size { get => _size; set { _size = Math.Clamp(value, 0, 1); UpdateVisuals(); } }

    public UiEvent<float> OnValueChanged { get; } = new();

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        // NaN becomes 0 because Math.Clamp lets NaN through, and NaN never equals the stored
        // value.
        float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private int Axis => Direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    public void UpdateVisuals()
    {
        if (HandleRect == null) return;
        float v = Reversed ? 1 - _value : _value;
        // The handle can travel only over the part it does not cover: size 0.2 at value 0.5 spans
        // 0.4 to 0.6.
        float start = (1 - _size) * v;
        Vector2 min = Vector2.Zero, max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + _size; } else { min.Y = start; max.Y = start + _size; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    public void OnBeginDrag(PointerEventData data)
    {
        _grabOffset = Vector2.Zero;
        // Uses the press position, since the pointer may have moved before the drag began. A press
        // outside the handle keeps a zero offset, which centres the handle on the pointer.
        if (HandleRect != null && HandleRect.ScreenToLocal(data.PressPosition, out var local) && HandleRect.Rect.Contains(local))
            _grabOffset = local - HandleRect.Rect.Center;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!IsInteractable() || !RectTransform.ScreenToLocal(data.Position, out var local)) return;
        var r = RectTransform.Rect;
        int axis = Axis;
        float track = (axis == 0 ? r.Width : r.Height) * (1 - _size);
        // A handle as long as the track has nowhere to go, and the division below needs a positive
        // length.
        if (track <= 0) return;
        float p = axis == 0 ? local.X - _grabOffset.X - r.X : local.Y - _grabOffset.Y - r.Y;
        float handle = (axis == 0 ? r.Width : r.Height) * _size;
        // With a width of 100 and size 0.2, the handle is 20 and the travel 80, so p = 50 gives
        // (50 - 10) / 80 = 0.5.
        float v = Math.Clamp((p - handle * 0.5f) / track, 0, 1);
        Value = Reversed ? 1 - v : v;
    }
}
