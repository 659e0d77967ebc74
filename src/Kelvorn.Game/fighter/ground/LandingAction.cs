using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>Base of the landing actions: a serialised priority, registration at the resolver when the first frame begins.</summary>
public abstract class LandingAction : Behaviour, ILandingAction
{
    public int priority;

    protected LandingAction(int defaultPriority) => priority = defaultPriority;

    public int Priority => priority;

    protected PlayerInstance? Root { get; private set; }

    public abstract bool ShouldExecute(Collider2D collider);

    public abstract void Execute(Collider2D collider);

    protected override void Start()
    {
        Root = GetComponent<PlayerInstance>();
        if (!Bind()) return;
        GetComponent<LandingActionResolver>()?.RegisterAction(this);
    }

    /// <summary>Finds what the action needs; false keeps it from registering.</summary>
    protected virtual bool Bind() => true;
}
