/*
 * Moves Content by writing its AnchoredPosition, while edges and normalised positions are measured
 * from the canvas-space bounds of content and view. Drag events place the content relative to
 * where the drag began; LateUpdate measures the drag speed, then after release applies inertia and
 * the elastic spring. CalculateOffset is the edge test shared by dragging, wheel and LateUpdate.
 * Moves end in NotifyIfMoved, which updates the scrollbars and raises OnValueChanged if either
 * rectangle differs from the last report. Awake must run before LateUpdate, since it creates the
 * listeners that BindScrollbars attaches.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging (with inertia, and elastic, clamped or free
/// edges) and by the wheel. The normalised position is 0..1 per axis; vertically 1 is the top.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// _pointerStart is in the view's local space and _contentStart is an anchored position, both
    /// taken when the drag begins; _prevPosition is the anchored position at the end of the last
    /// LateUpdate.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private UiRect _prevContent, _prevView;
    /// <summary>
    /// False until the first report, which therefore goes out whatever the rectangles are.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic edge takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>UI units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    public Scrollbar? HorizontalScrollbar { get; set; }

    public Scrollbar? VerticalScrollbar { get; set; }

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content speed in UI units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Without a Viewport the element's own transform must be a RectTransform, or the cast throws.
    /// </summary>
    private RectTransform View => Viewport ?? (RectTransform)Transform;

    protected internal override void Awake()
    {
        // Kept in fields so that RemoveListener later gets the same delegate that AddListener got.
        _scrollbarH = v => SetNormalized(0, v);
        _scrollbarV = v => SetNormalized(1, v);
    }

    private Action<float>? _scrollbarH, _scrollbarV;
    private Scrollbar? _boundH, _boundV;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes are set one after the other, so listeners may be called twice, the first time
        // with the old vertical value.
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }

    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops any inertia.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Callers check Content for null first.
    /// </summary>
    private UiRect ContentBounds() => Content!.WorldRect;

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        var c = ContentBounds();
        var v = View.WorldRect;
        float cs = axis == 0 ? c.Width : c.Height, vs = axis == 0 ? v.Width : v.Height;
        float cmin = axis == 0 ? c.X : c.Y, vmin = axis == 0 ? v.X : v.Y;
        if (cs <= vs)
        {
            // With nothing hidden there is no ratio to compute: the result is 1 or 0 by which side
            // the content's low edge lies on, and when the edges align, the start of the axis
            // (left is 0, top is 1).
            float off = vmin - cmin;
            return off > 0.001f ? 1 : off < -0.001f ? 0 : (axis == 1 ? 1 : 0);
        }
        // Content 300 wide in a view of 100 with its left edge 50 before the view's gives 50 / 200
        // = 0.25. Not clamped, so content pulled past an edge reads below 0 or above 1.
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        // NaN would pass the comparisons below and end up in the content's position.
        if (Content == null || float.IsNaN(value)) return;
        var c = ContentBounds();
        var v = View.WorldRect;
        float cs = axis == 0 ? c.Width : c.Height, vs = axis == 0 ? v.Width : v.Height;
        float cmin = axis == 0 ? c.X : c.Y, vmin = axis == 0 ? v.X : v.Y;
        float hidden = cs - vs;
        if (hidden <= 0) return;
        // The inverse of GetNormalized: 0.25 with 200 hidden puts the low edge 50 before the
        // view's.
        float target = vmin - value * hidden;
        float delta = target - cmin;
        if (MathF.Abs(delta) < 0.0001f) return;
        var pos = Content.AnchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        Content.AnchoredPosition = pos;
        NotifyIfMoved();
    }

    /// <summary>How far the content must move (for a move by delta) to sit inside the edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted || Content == null) return offset;
        var c = ContentBounds();
        var v = View.WorldRect;
        // The bounds are those of the content where it stands now, so delta must be relative to
        // its current position, not to the drag's start.
        var min = c.Min + delta;
        var max = c.Max + delta;
        // Content smaller than the view is treated as view-sized around its pivot.
        var size = c.Size;
        var pivot = Content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            float vs = axis == 0 ? v.Width : v.Height;
            float s = axis == 0 ? size.X : size.Y;
            float lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            if (s < vs)
            {
                // Height 60 in a view of 100 with pivot 1 extends the low side by 40 and the high
                // side by 0, so the content rests against the top.
                float excess = vs - s;
                float p = axis == 0 ? pivot.X : pivot.Y;
                lo -= excess * p;
                hi += excess * (1 - p);
            }
            float vlo = axis == 0 ? v.X : v.Y, vhi = axis == 0 ? v.XMax : v.YMax;
            float o = 0;
            // A gap at the low edge gives a negative correction, one at the high edge a positive
            // one. The range is at least as long as the view by now, so there can't be a real gap
            // at both.
            if (lo > vlo) o = vlo - lo;
            else if (hi < vhi) o = vhi - hi;
            if (axis == 0) offset.X = Horizontal ? o : 0; else offset.Y = Vertical ? o : 0;
        }
        return offset;
    }

    /// <summary>
    /// Damps the pull past an edge: it grows ever more slowly and stays below the view's size.
    /// Pulling 100 in a view of 100 gives (1 - 1 / 1.55) * 100, about 35.5.
    /// </summary>
    private static float RubberDelta(float over, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    public void OnBeginDrag(PointerEventData data)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        if (!View.ScreenToLocal(data.Position, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        // Grabbing the content stops its glide; _dragging is set last, so OnDrag ignores a drag
        // whose start could not be converted.
        _velocity = Vector2.Zero;
        _dragging = true;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content == null) return;
        if (!View.ScreenToLocal(data.Position, out var local)) return;
        // Measured from the drag's start rather than the last event, so rounding and rubber
        // damping don't build up.
        var delta = local - _pointerStart;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var position = _contentStart + delta;
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            // The position now sits exactly at the edge; subtracting the damped part of the
            // correction lets the content stick out by that much.
            var view = View.WorldRect;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        Content.AnchoredPosition = position;
        NotifyIfMoved();
    }

    /// <summary>
    /// The velocity stays as LateUpdate last measured it, and becomes the inertia.
    /// </summary>
    public void OnEndDrag(PointerEventData data) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        float d = data.ScrollDelta * ScrollSensitivity;
        // With Vertical on, a positive step lowers the content and so reveals what is above;
        // otherwise the wheel moves it sideways.
        var step = Vertical ? new Vector2(0, -d) : new Vector2(d, 0);
        var position = Content.AnchoredPosition + step;
        // Elastic content may overshoot here, and LateUpdate springs it back.
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        Content.AnchoredPosition = position;
        NotifyIfMoved();
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        // The scrollbar properties can change at any time, so the binding is checked on every
        // pass.
        BindScrollbars();
        // Unscaled time keeps the motion independent of the game's time scale.
        float dt = Host.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // The spring takes over on an axis that is past its edge and starts from the
                // current velocity, so a fling flows into the pull back.
                if (MovementType == ScrollMovement.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 367 after half a second. Speeds under 1 are cut to zero,
                    // as the decay alone would not get there.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                var clamp = CalculateOffset(position - Content.AnchoredPosition);
                position += clamp;
            }
            Content.AnchoredPosition = position;
        }
        if (_dragging && Inertia && dt > 0)
        {
            var speed = (position - _prevPosition) / dt;
            // Blends in the newest speed, by 20% for a frame of 0.02 s, so one uneven frame
            // doesn't decide the throw, and holding still before release lets the speed die away.
            _velocity = Vector2.Lerp(_velocity, speed, MathF.Min(1, dt * 10));
        }
        // Stored when idle too, so the first frame of a drag has a recent position to measure
        // from.
        _prevPosition = Content.AnchoredPosition;
        // Also catches moves and resizes made elsewhere, such as by layout.
        NotifyIfMoved();
    }

    private void BindScrollbars()
    {
        // The old bar is released before the new one is attached; setting the property to null
        // just detaches.
        if (_boundH != HorizontalScrollbar) { _boundH?.OnValueChanged.RemoveListener(_scrollbarH!); _boundH = HorizontalScrollbar; _boundH?.OnValueChanged.AddListener(_scrollbarH!); }
        if (_boundV != VerticalScrollbar) { _boundV?.OnValueChanged.RemoveListener(_scrollbarV!); _boundV = VerticalScrollbar; _boundV?.OnValueChanged.AddListener(_scrollbarV!); }
    }

    private void NotifyIfMoved()
    {
        if (Content == null) return;
        var c = ContentBounds();
        var v = View.WorldRect;
        if (_hasPrev && c == _prevContent && v == _prevView) return;
        // Recorded before the listeners run, so one that sets the position again compares with
        // this state and the recursion ends once nothing moves.
        _hasPrev = true;
        _prevContent = c;
        _prevView = v;
        var n = NormalizedPosition;
        if (HorizontalScrollbar != null)
        {
            // The handle shows the visible share: a view of 100 over content of 400 gives 0.25.
            // Setting the value without notice keeps the bar from calling back into SetNormalized.
            HorizontalScrollbar.Size = c.Width > 0 ? Math.Clamp(v.Width / c.Width, 0, 1) : 1;
            HorizontalScrollbar.SetValueWithoutNotify(n.X);
        }
        if (VerticalScrollbar != null)
        {
            VerticalScrollbar.Size = c.Height > 0 ? Math.Clamp(v.Height / c.Height, 0, 1) : 1;
            VerticalScrollbar.SetValueWithoutNotify(n.Y);
        }
        OnValueChanged.Invoke(n);
    }

    /// <summary>Critically damped approach of a value to a target.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps an elasticity of zero from dividing by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target while falling, or passed it while
        // rising; the value then lands on the target and stops instead of swinging.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
