using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>One pointer's state as the event system sees it; positions in screen pixels, origin top-left.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel steps this frame (positive away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The topmost raycast target under the pointer.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? Pressed { get; internal set; }

    /// <summary>The object receiving the drag.</summary>
    public SceneObject? DragTarget { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether the drag waits for the threshold; a press handler clears it to drag at once (joysticks).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The canvas under the pointer when the event was raised (for its scale factor).</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>A handler sets it to stop the event going further.</summary>
    public bool Used { get; set; }
}
