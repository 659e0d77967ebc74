using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.World.Missions;

/// <summary>One collectible hunt: it scatters its objects, and completes when the last of them is taken.</summary>
public class CollectibleHandler : Behaviour
{
    public ICollectible? ICollectible;
    public Action? OnCompleteEvent;
    public Template template = new("Collectible", CollectibleController.Build);
    public List<CollectibleController> collectibleControllers = new();

    public void Configure(ICollectible icollectible, Action? onComplete)
    {
        ICollectible = icollectible;
        OnCompleteEvent = onComplete;
    }

    /// <summary>Up to <paramref name="amount"/> objects at distinct places of the source, each with a look of its own.</summary>
    public void Create(int amount)
    {
        if (ICollectible == null) return;
        foreach (var position in ICollectible.GetRandomInstantiatePositions(amount))
        {
            var look = ICollectible.GetRandomRuntimeAnimatorController();
            var made = Host.Instantiate(template, new Vector2(position.X, position.Y));
            if (made.GetComponent<CollectibleController>() is not { } controller) continue;
            controller.Configure(look, OnColliderEvent);
            collectibleControllers.Add(controller);
        }
    }

    /// <summary>An object was taken: it goes, and the hunt completes when none is left. A second touch of a taken one does nothing.</summary>
    public void OnColliderEvent(CollectibleController controller)
    {
        if (!collectibleControllers.Remove(controller)) return;
        controller.Dispose();
        if (collectibleControllers.Count == 0) OnCompleteEvent?.Invoke();
    }

    public void Dispose()
    {
        foreach (var c in collectibleControllers)
            if (!c.IsDestroyed) c.Dispose();
        collectibleControllers.Clear();
        SceneObject.Destroy(SceneObject);
    }

    public static SceneObject Build()
    {
        var o = new SceneObject("Collectible hunt");
        o.AddComponent<CollectibleHandler>();
        return o;
    }
}
