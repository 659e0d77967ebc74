using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>
/// A touch stick: the handle follows the finger inside the background's radius; Horizontal and Vertical run
/// from -1 to 1, zero inside the dead zone, optionally snapped to -1, 0 or 1. Floating sticks move their
/// background to where the press lands.
/// </summary>
public sealed class OnScreenJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _input;
    private Vector2 _restPosition;
    private bool _restKnown;

    public RectTransform? Background { get; set; }

    public RectTransform? Handle { get; set; }

    public JoystickMode Mode { get; set; } = JoystickMode.Fixed;

    /// <summary>How far the handle travels, as a fraction of the background's radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Below this fraction of the radius the stick reads zero.</summary>
    public float DeadZone { get; set; }

    public bool SnapX { get; set; }

    public bool SnapY { get; set; }

    public float Horizontal => SnapX ? Snap(_input.X) : _input.X;

    public float Vertical => SnapY ? Snap(_input.Y) : _input.Y;

    // An axis reads full when the stick points within 67.5 degrees of it: the nearest of eight directions.
    private float Snap(float component)
    {
        float mag = _input.Length();
        if (mag == 0) return 0;
        return MathF.Abs(component) >= mag * 0.38268343f ? MathF.Sign(component) : 0;
    }

    public Vector2 Direction => new(Horizontal, Vertical);

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData data)
    {
        data.UseDragThreshold = false;
        IsHeld = true;
        var bg = Background;
        if (bg == null) return;
        if (!_restKnown) { _restPosition = bg.AnchoredPosition; _restKnown = true; }
        if (Mode == JoystickMode.Floating && bg.Parent is RectTransform parent && parent.ScreenToLocal(data.Position, out var local))
        {
            // Centre the background on the press; its anchored position is its pivot's offset from the anchor point.
            var pr = parent.Rect;
            var anchor = pr.Min + pr.Size * (bg.AnchorMin + (bg.AnchorMax - bg.AnchorMin) * bg.Pivot);
            bg.AnchoredPosition = local - anchor - (new Vector2(0.5f, 0.5f) - bg.Pivot) * bg.Rect.Size;
        }
        OnDrag(data);
    }

    public void OnDrag(PointerEventData data)
    {
        var bg = Background;
        if (bg == null || !bg.ScreenToLocal(data.Position, out var local)) return;
        var r = bg.Rect;
        var radius = r.Size * 0.5f;
        if (radius.X <= 0 || radius.Y <= 0) return;
        var v = (local - r.Center) / radius;
        float mag = v.Length();
        if (mag > 1) { v /= mag; mag = 1; }
        _input = mag < DeadZone ? Vector2.Zero : v;
        if (Handle != null) Handle.AnchoredPosition = v * radius * HandleRange;
    }

    public void OnPointerUp(PointerEventData data)
    {
        IsHeld = false;
        _input = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
        if (Mode == JoystickMode.Floating && Background != null && _restKnown) Background.AnchoredPosition = _restPosition;
    }
}
