/*
 * Builds scene objects that carry a ShapeRendererController and destroys them again. The
 * CreateRendererController overloads all go through the private Create, which instantiates the
 * shared template under the parent; those given a description then configure the controller before
 * returning it. Nothing is kept for reuse: Dispose destroys the whole scene object.
 */
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Animation;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>Creates and destroys shape renderer objects from one template.</summary>
public class ShapeRendererManager : Singleton<ShapeRendererManager>
{
    /// <summary>Sprite renderer, engine animator, alert relay, hashed animator with its custom animator, and the controller.</summary>
    public Template template = new("ShapeRenderer", () =>
    {
        var o = new SceneObject("ShapeRenderer");
        o.AddComponent<SpriteRenderer>().SortingLayerName = LookSortingLayers.Ensure();
        o.AddComponent<Animator>();
        o.AddComponent<AlertObservers>();
        o.AddComponent<CustomAnimator2D>();
        o.AddComponent<HashedAnimatorComponent>();
        o.AddComponent<ShapeRendererController>();
        return o;
    });

    public ShapeRendererController CreateRendererController(IShapeRenderer description, float x, float y, Transform? parent)
    {
        var c = Create(parent);
        // Without a parent, x and y are a world position; with one, they are an offset from it.
        if (parent == null) c.Transform.Position = new Vector2(x, y);
        else c.Transform.LocalPosition = new Vector2(x, y);
        c.Configure(description);
        return c;
    }

    public ShapeRendererController CreateRendererController(IShapeRenderer description, Transform? parent)
    {
        var c = Create(parent);
        c.Configure(description);
        return c;
    }

    /// <summary>
    /// The controller comes back unconfigured, so the caller has to call Configure itself.
    /// </summary>
    public ShapeRendererController CreateRendererController(Transform? parent) => Create(parent);

    public void Dispose(ShapeRendererController? controller)
    {
        // A null or already destroyed controller is skipped.
        if (controller != null && !controller.IsDestroyed) SceneObject.Destroy(controller.SceneObject);
    }

    public void Dispose(List<ShapeRendererController> controllers)
    {
        // Goes from the end so that RemoveAt shifts no entry still to be visited; the caller's
        // list ends up empty.
        for (int i = controllers.Count - 1; i >= 0; i--)
        {
            Dispose(controllers[i]);
            controllers.RemoveAt(i);
        }
    }

    private ShapeRendererController Create(Transform? parent)
    {
        var o = Host.Instantiate(template, parent);
        // Starts at the parent's origin; the overload with coordinates overwrites this.
        o.Transform.LocalPosition = Vector2.Zero;
        return o.GetComponent<ShapeRendererController>()!;
    }

    public static ShapeRendererManager Ensure() => Instance ?? new SceneObject("ShapeRendererManager").AddComponent<ShapeRendererManager>();
}
