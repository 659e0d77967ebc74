using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// A bot's random walk: asked to walk, it picks a destination (a few tries); while walking it watches ahead
/// and, when a fighter stands in front, stops and says so. It walks again only when asked again.
/// </summary>
public class RandomWalker : Behaviour
{
    public TrainingNavAgent? agent;
    public int retryCount = 10;
    public float rayDistance = 1;
    public Transform? raycastObject;
    public int whatsPlayer = 1 << FighterLayers.Owner;
    public Action? OnRaycastPlayer;
    public IWalkerBasics? walker;

    public void Configure(WalkerController walker, Action onSight)
    {
        this.walker = walker;
        OnRaycastPlayer = onSight;
        agent ??= GetComponent<TrainingNavAgent>();
    }

    public void Active()
    {
        Enabled = true;
        StartRandomWalk();
    }

    public bool StartRandomWalk()
    {
        if (agent == null) return false;
        for (int i = 0; i < retryCount && !agent.IsMovingOnSegment; i++) agent.SetRandomDestination();
        return agent.IsMovingOnSegment;
    }

    public void ExternalDispose()
    {
        agent?.Stop();
        Enabled = false;
    }

    public void Dispose() => Enabled = false;

    public bool IsRaycastingPlayer()
    {
        var origin = (raycastObject ?? Transform).Position;
        return PhysicsWorld.Of(Host).Raycast(origin, new Vector2(walker?.Dir ?? 1, 0), rayDistance, whatsPlayer).Collider != null;
    }

    protected override void Update()
    {
        if (!IsRaycastingPlayer()) return;
        agent?.Stop();
        OnRaycastPlayer?.Invoke();
        Enabled = false;
    }
}
