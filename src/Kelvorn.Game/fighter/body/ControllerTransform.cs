using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The facing (+1 right, −1 left) and the child objects carrying the figure, the renderers and the ray
/// origin. Turning mirrors the figure by its x scale and keeps its y scale.
/// </summary>
public class ControllerTransform : Behaviour
{
    public BasePlayerInstance? _instance;
    public Transform? animationObject;
    public Transform? rendererObject;
    public Transform? raycastTransform;
    public int direction = 1;
    public int layerMask;
    public readonly List<IDisposable> disposeElements = new();

    public int Direction => direction;
    public Transform? AnimationObject => animationObject;
    public Transform? RendererObject => rendererObject;
    public Transform? RaycastObject => raycastTransform;
    public Vector2 Pos => (animationObject ?? Transform).Position;

    /// <summary>Turns the figure; false (and nothing changes) when it already faces that way.</summary>
    public bool Flip(int newDirection, bool ignoreAnimation = false)
    {
        if (newDirection == direction || newDirection is not (1 or -1)) return false;
        if (animationObject != null) animationObject.LocalScale = new Vector2(newDirection, animationObject.LocalScale.Y);
        direction = newDirection;
        _instance?.CharacterOutfit?.Reverse(newDirection);
        return true;
    }

    public void FlipRendererObject(int newDirection)
    {
        if (rendererObject == null || newDirection is not (1 or -1)) return;
        float y = animationObject?.LocalScale.Y ?? 1;
        rendererObject.LocalScale = new Vector2(newDirection, y);
    }

    /// <summary>An offset given for a right-facing fighter, as a world point.</summary>
    public Vector2 GetCorrectPosition(float x, float y)
    {
        var p = Transform.Position;
        return new Vector2(p.X + x * direction, p.Y + y);
    }

    /// <summary>Moves the fighter unless something of the layer mask stands 0.7 above the ray origin.</summary>
    public void InstantlyMove(Vector2 delta)
    {
        var r = (raycastTransform ?? Transform).Position;
        if (RaycastAtPosition2D(new Vector2(r.X, r.Y + 0.7f), 0.1f, layerMask)) return;
        Transform.Position += delta;
    }

    public bool RaycastAtPosition2D(Vector2 point, float radius, int mask) =>
        PhysicsWorld.Of(Host).OverlapCircle(point, radius, mask) != null;

    public void DisposeElements()
    {
        for (int i = disposeElements.Count - 1; i >= 0; i--)
        {
            var e = disposeElements[i];
            disposeElements.RemoveAt(i);
            e.Dispose();
        }
    }
}
