/*
 * Keeps one PointerEventData per pointer id across frames and drives it through hover, press, drag
 * and release. Process handles the touches first, then the mouse position, vanished fingers, the
 * wheel and finally the keyboard. Each position goes through Move, which raycasts and updates the
 * hovered object; Press then picks the objects that own the press and the drag, and DragStep and
 * Release talk to those objects wherever the pointer goes. Handlers are called synchronously, in
 * the middle of these steps, so the order in which the state is written matters.
 */
using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>
/// Turns each frame's pointers, wheel, typed text and keys into UI events: down, up, click, enter, exit,
/// begin drag, drag, end drag and scroll, delivered to the topmost raycast target (or the first ancestor
/// with a handler), with canvas groups and masks respected; keyboard input goes to the focused element.
/// Input is handed in per frame, so tests feed it directly.
/// </summary>
public sealed class UiEventSystem
{
    private readonly UiSystem _ui;
    /// <summary>
    /// Entries stay after release, so a pointer's last position and hovered object remain readable
    /// between touches.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _heldNow = new();
    /// <summary>
    /// Handed to the focused element and refilled on the next frame, so a handler that wants to
    /// keep the keys must copy them.
    /// </summary>
    private readonly List<Key> _down = new();
    private readonly List<int> _seen = new();
    private readonly List<int> _stale = new();
    private IFocusHandler? _focused;

    internal UiEventSystem(UiSystem ui) => _ui = ui;

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The element taking keyboard input, if any.</summary>
    public IFocusHandler? Focused => _focused is Component c && c.IsDestroyed ? null : _focused;

    /// <summary>Whether any pointer is over a raycast target (so the game can leave that input to the UI).</summary>
    public bool IsPointerOverUi(int pointerId = 0) => _pointers.TryGetValue(pointerId, out var p) && p.Hovered != null;

    /// <summary>The state of a pointer seen before, if any.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p : null;

    /// <summary>Runs one frame of input. Touch 0 is the mouse; mousePosition moves it while no button is held.</summary>
    public void Process(IReadOnlyList<Touch> touches, float wheel = 0, string? typedText = null, IEnumerable<Key>? keysHeld = null, Vector2? mousePosition = null)
    {
        // Done once here because Move uses the private Raycast overload, which does not rebuild
        // layouts itself.
        _ui.RebuildLayouts();
        _seen.Clear();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            _seen.Add(t.FingerId);
            var p = Pointer(t.FingerId);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    // A second start without an end closes the earlier press first, so its target
                    // still gets pointer up, but no click.
                    if (p.IsPressed) Release(p, canceled: true);
                    Move(p, t.Position);
                    // Move measured the jump from where this pointer was last seen, which is not a
                    // movement of the new press.
                    p.Delta = Vector2.Zero;
                    Press(p);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(p, t.Position);
                    if (p.IsPressed) DragStep(p);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Move(p, t.Position);
                    // The last movement is delivered as a drag before the release, so the handler
                    // ends at the final position.
                    if (p.IsPressed) DragStep(p);
                    Release(p, t.Phase == TouchPhase.Canceled);
                    // A lifted finger hovers nothing; the mouse keeps hovering.
                    if (t.FingerId != 0) SetHover(p, null);
                    break;
            }
        }

        // Skipped when touch 0 was already handled this frame, since a second Move would overwrite
        // its Delta.
        if (mousePosition is { } mouse && !_seen.Contains(0))
        {
            var p = Pointer(0);
            Move(p, mouse);
            if (p.IsPressed) DragStep(p);
        }

        // Fingers that vanished without an end are treated as cancelled.
        _stale.Clear();
        // The ids are collected first because releasing calls handlers, which should not run while
        // the dictionary is being enumerated.
        foreach (var kv in _pointers)
            if (kv.Key != 0 && kv.Value.IsPressed && !_seen.Contains(kv.Key)) _stale.Add(kv.Key);
        for (int i = 0; i < _stale.Count; i++)
        {
            var p = _pointers[_stale[i]];
            Release(p, canceled: true);
            SetHover(p, null);
        }

        if (wheel != 0)
        {
            // Without a mouse position the wheel acts where pointer 0 was last seen; if it was
            // never seen, the wheel is ignored.
            var at = mousePosition ?? (_pointers.TryGetValue(0, out var m) ? m.Position : (Vector2?)null);
            if (at is { } pos)
            {
                var p = Pointer(0);
                Move(p, pos);
                p.ScrollDelta = wheel;
                p.Used = false;
                var handler = FindHandler<IScrollHandler>(p.Hovered, out _);
                handler?.OnScroll(p);
                // The pointer object is reused, so the wheel amount must not linger into later
                // events.
                p.ScrollDelta = 0;
            }
        }

        Keyboard(typedText, keysHeld);
    }

    /// <summary>Gives an element keyboard focus (null takes it away); the old one is told first.</summary>
    public void SetFocus(IFocusHandler? target)
    {
        if (ReferenceEquals(target, _focused)) return;
        var old = _focused;
        // Stored before the callbacks, so both of them already see the new element in Focused.
        _focused = target;
        old?.OnBlur();
        target?.OnFocus();
    }

    /// <summary>The topmost raycast target under a screen point, over all canvases.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        _ui.RebuildLayouts();
        return Raycast(screen, out _);
    }

    private SceneObject? Raycast(Vector2 screen, out Canvas? canvas)
    {
        var list = _ui.Canvases;
        // Canvases later in the list are tested first and win over earlier ones.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            var hit = RaycastNode(c.RectTransform, c.ScreenToCanvas(screen), true);
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    /// <summary>
    /// Depth-first search that returns the topmost hit in a subtree. Later siblings are tried
    /// before earlier ones, and children before their parent's own graphic. The blocks flag carries
    /// the canvas groups' decision downwards.
    /// </summary>
    private static SceneObject? RaycastNode(RectTransform rt, Vector2 point, bool blocks)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        var comps = obj.Components;
        Graphic? graphic = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { Enabled: true } g:
                    // A group normally can only switch raycasts off for what lies below it. One
                    // that ignores its parents starts afresh, so it can block again inside a group
                    // that does not.
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask { Enabled: true }:
                    // A point outside the mask rules out this object and its whole subtree.
                    if (!rt.ContainsWorldPoint(point)) return null;
                    break;
                case Graphic { Enabled: true, RaycastTarget: true } gr when graphic == null && !gr.IsDestroyed:
                    graphic = gr;
                    break;
            }
        }
        var children = rt.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is not RectTransform child) continue;
            var hit = RaycastNode(child, point, blocks);
            if (hit != null) return hit;
        }
        // The flag is checked only here, after the children, because a group further down may have
        // turned blocking back on.
        return blocks && graphic != null && graphic.HitTest(point) ? obj : null;
    }

    /// <summary>The first enabled component of type T on the object or its ancestors.</summary>
    public static T? FindHandler<T>(SceneObject? obj, out SceneObject? owner) where T : class
    {
        // Climbing lets a hit on a label reach the button around it. The owner is the object that
        // carries the handler, which callers compare or store.
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i] is Behaviour { IsActiveAndEnabled: true })
                {
                    owner = t.SceneObject;
                    return h;
                }
        }
        owner = null;
        return null;
    }

    /// <summary>
    /// Looks on this object alone, without climbing. It serves targets chosen at press time, which
    /// may have been destroyed or disabled since; those yield null.
    /// </summary>
    private static T? HandlerOn<T>(SceneObject? obj) where T : class
    {
        if (obj == null || obj.IsDestroyed) return null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i] is Behaviour { IsActiveAndEnabled: true }) return h;
        return null;
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { PointerId = id };
            _pointers[id] = p;
        }
        return p;
    }

    private void Move(PointerEventData p, Vector2 position)
    {
        p.Delta = position - p.Position;
        p.Position = position;
        var hit = Raycast(position, out var canvas);
        // Over empty space the last canvas is kept, so a drag that leaves the UI still has one.
        if (canvas != null) p.Canvas = canvas;
        SetHover(p, hit);
    }

    private static void SetHover(PointerEventData p, SceneObject? hit)
    {
        if (hit == p.Hovered) return;
        var oldHandler = FindHandler<IPointerExitHandler>(p.Hovered, out var oldOwner);
        var newHandler = FindHandler<IPointerEnterHandler>(hit, out var newOwner);
        p.Hovered = hit;
        // Compares the handlers' owners rather than the hit objects, so moving between two
        // children of one button sends neither exit nor enter.
        if (oldOwner != newOwner)
        {
            oldHandler?.OnPointerExit(p);
            newHandler?.OnPointerEnter(p);
        }
    }

    private void Press(PointerEventData p)
    {
        p.IsPressed = true;
        p.Dragging = false;
        p.PressPosition = p.Position;
        p.Used = false;
        // Reset before the pointer down call, because a handler such as Slider clears it there.
        p.UseDragThreshold = true;
        var target = p.Hovered;

        var focus = FindHandler<IFocusHandler>(target, out _);
        // Pressing where no focus handler is found passes null, which takes the focus away.
        SetFocus(focus);

        var down = FindHandler<IPointerDownHandler>(target, out var downOwner);
        if (down != null)
        {
            p.Pressed = downOwner;
            down.OnPointerDown(p);
        }
        else
        {
            // An element that handles only clicks is still remembered as pressed, since Release
            // requires a pressed object before it sends a click.
            FindHandler<IPointerClickHandler>(target, out var clickOwner);
            p.Pressed = clickOwner;
        }
        FindHandler<IDragHandler>(target, out var dragOwner);
        p.DragTarget = dragOwner;
    }

    private void DragStep(PointerEventData p)
    {
        if (p.DragTarget == null) return;
        if (!p.Dragging)
        {
            // With a threshold of 10, moving 6 across and 8 up is a distance of exactly 10 and
            // starts the drag.
            if (p.UseDragThreshold && Vector2.Distance(p.Position, p.PressPosition) < DragThreshold) return;
            p.Dragging = true;
            HandlerOn<IBeginDragHandler>(p.DragTarget)?.OnBeginDrag(p);
            // A drag that another element takes cancels the press (no click on the button under a scrolled list).
            if (p.Pressed != null && p.Pressed != p.DragTarget)
            {
                HandlerOn<IPointerUpHandler>(p.Pressed)?.OnPointerUp(p);
                p.Pressed = null;
            }
        }
        // A resting pointer sends no drag. The step that begins the drag falls through to here, so
        // its movement is not lost.
        if (p.Delta != Vector2.Zero) HandlerOn<IDragHandler>(p.DragTarget)?.OnDrag(p);
    }

    private void Release(PointerEventData p, bool canceled)
    {
        var pressed = p.Pressed;
        p.IsPressed = false;
        if (pressed != null)
        {
            HandlerOn<IPointerUpHandler>(pressed)?.OnPointerUp(p);
            if (!canceled)
            {
                var click = FindHandler<IPointerClickHandler>(p.Hovered, out var clickOwner);
                // The click counts only if the object under the pointer now leads to the one
                // pressed; sliding off and back before letting go still clicks.
                if (click != null && clickOwner == pressed) click.OnPointerClick(p);
            }
        }
        if (p.Dragging) HandlerOn<IEndDragHandler>(p.DragTarget)?.OnEndDrag(p);
        // Cleared after the callbacks, so the pointer up, click and end drag handlers can still
        // read the press and drag state.
        p.Pressed = null;
        p.DragTarget = null;
        p.Dragging = false;
    }

    private void Keyboard(string? text, IEnumerable<Key>? keysHeld)
    {
        _down.Clear();
        _heldNow.Clear();
        // Enumerating the concrete HashSet avoids the enumerator allocation that going through the
        // interface would cost.
        if (keysHeld is HashSet<Key> set) { foreach (var k in set) _heldNow.Add(k); }
        else if (keysHeld != null) { foreach (var k in keysHeld) _heldNow.Add(k); }
        // Only keys absent from the previous frame count as down: A held before, with A and B held
        // now, gives just B.
        foreach (var k in _heldNow)
            if (!_held.Contains(k)) _down.Add(k);
        // Updated before the focus check, so a key held since before an element gained focus is
        // not reported to it as newly pressed.
        _held.Clear();
        foreach (var k in _heldNow) _held.Add(k);

        var focused = Focused;
        // Also drops the reference to a destroyed element, without calling its OnBlur.
        if (focused == null) { _focused = null; return; }
        // A key that is merely held causes no further calls; new text or a new key is needed.
        if (string.IsNullOrEmpty(text) && _down.Count == 0) return;
        focused.OnKeyboard(text ?? "", _down);
    }
}
