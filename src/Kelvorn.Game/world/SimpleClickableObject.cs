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
        // A zero-length direction makes the ray a point test: a collider holding the point is hit at distance 0.
        var hit = PhysicsWorld.Of(Host).Raycast(point, System.Numerics.Vector2.Zero, 1f, whatsCollider);
        if (hit.Collider != null) OnClickEvent?.Invoke();
    }
}
