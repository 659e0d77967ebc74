using Kelvorn.Engine.Input;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.World;

/// <summary>A world object that answers a tap on its colliders: an NPC's talk balloon, the tutorial guide's balloons.</summary>
public class SimpleClickableObject : Behaviour
{
    public int whatsCollider = LayerTable.AllLayers;
    public Action? OnClickEvent;

    public void Enable(bool on) => SceneObject.SetActive(on);

    protected override void LateUpdate()
    {
        if (!Input.GetPointerDown()) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var point = camera.ScreenToWorld(Input.PointerPosition);
        // A ray without direction from the tapped point: whatever collider holds the point.
        if (PhysicsWorld.Of(Host).OverlapPoint(point, whatsCollider) != null) OnClickEvent?.Invoke();
    }
}
