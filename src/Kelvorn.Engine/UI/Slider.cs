/*
 * Keeps a number inside a range and shows it through the anchors of a fill and a handle. Changes
 * to the value, the bounds or the rounding go through Set, which corrects the value, redraws and
 * then notifies. Pointer presses and drags go through SetFromPointer, which turns a position on
 * the track into a fraction and assigns NormalizedValue, ending in the same Set.
 */
using System.Numerics;

namespace Kelvorn.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum (optionally whole numbers) set by pressing or dragging along the
/// track; moves its fill and handle; raises value-changed on each change and released when let go.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min, _max = 1, _value;
    private bool _wholeNumbers;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    /// <summary>
    /// Reapplies the current value so it follows the new bound, which can raise OnValueChanged:
    /// raising the minimum from 0 to 3 moves a value of 2 to 3.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }

    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so the fraction is 0. Swapped bounds still work: from
        // 10 to 0, a value of 2.5 gives -7.5 / -10 = 0.75.
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Raised when the pointer lets go of the slider.</summary>
    public UiEvent<float> OnReleased { get; } = new();

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        // The bounds are sorted first because Math.Clamp throws when its minimum exceeds its
        // maximum, which can happen while the two are being set one after the other.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(float.IsNaN(value) ? lo : value, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        // Runs last, so listeners see the new value and anchors already in place.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Start() => UpdateVisuals();

    private int Axis => Direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    /// <summary>Places the fill's and handle's anchors for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (Reversed) n = 1 - n;
        int axis = Axis;
        if (FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // A reversed fill grows from the far end: at a fraction of 0.25, n is 0.75 and the
            // fill spans 0.75 to 1.
            if (axis == 0) { if (Reversed) min.X = n; else max.X = n; }
            else { if (Reversed) min.Y = n; else max.Y = n; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // Both anchors meet at one point on the sliding axis and span the full track on the
            // other.
            if (axis == 0) { min.X = max.X = n; } else { min.Y = max.Y = n; }
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private void SetFromPointer(PointerEventData data)
    {
        // Measures against the parent of the handle, or else of the fill, because their anchors
        // are fractions of that parent.
        var track = (HandleRect?.Parent ?? FillRect?.Parent ?? Transform) as RectTransform ?? RectTransform;
        if (!track.ScreenToLocal(data.Position, out var local)) return;
        var r = track.Rect;
        int axis = Axis;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        float n = axis == 0 ? (local.X - r.X) / size : (local.Y - r.Y) / size;
        n = Math.Clamp(n, 0, 1);
        if (Reversed) n = 1 - n;
        NormalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (!IsInteractable()) return;
        // The event system sets this flag to true before calling here, so clearing it lets the
        // drag start without first covering the threshold distance.
        data.UseDragThreshold = false;
        SetFromPointer(data);
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);
        // A cancelled press also ends in pointer up, so OnReleased is raised for it as well.
        if (IsInteractable()) OnReleased.Invoke(_value);
    }

    /// <summary>
    /// Nothing to prepare, as the press has already moved the value to the pointer.
    /// </summary>
    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable()) SetFromPointer(data);
    }
}
