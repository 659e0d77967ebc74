using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Engine.Scene;

/// <summary>
/// A component with an enabled flag and lifecycle calls. Only the calls a type overrides are scheduled,
/// so a behaviour without a frame call costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal readonly BehaviourCalls CallFlags;

    protected Behaviour()
    {
        CallFlags = BehaviourCalls.Of(GetType());
    }

    /// <summary>Whether the behaviour receives its calls; disabling does not stop its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            SceneObject.Host.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public EngineHost Host => SceneObject.Host;

    /// <summary>Called once when the object first becomes live and active (during instantiation).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Called once before the first frame or physics step call.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs the routine up to its first wait now; it ends when this behaviour's object is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.RoutineRunner.Start(routine, this, null);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host.RoutineRunner.StopOwnedBy(this);
}

/// <summary>Which lifecycle calls a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourCalls
{
    private static readonly ConcurrentDictionary<Type, BehaviourCalls> Cache = new();

    public readonly bool Update;
    public readonly bool FixedUpdate;
    public readonly bool LateUpdate;
    public readonly bool Focus;
    public readonly bool Quit;

    private BehaviourCalls(Type type)
    {
        Update = Overrides(type, nameof(Behaviour.Update));
        FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate));
        LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate));
        Focus = Overrides(type, nameof(Behaviour.OnApplicationFocus), typeof(bool));
        Quit = Overrides(type, nameof(Behaviour.OnApplicationQuit));
    }

    public static BehaviourCalls Of(Type type) => Cache.GetOrAdd(type, t => new BehaviourCalls(t));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
