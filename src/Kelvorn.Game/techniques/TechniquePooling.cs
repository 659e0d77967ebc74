/*
 * Pools the objects that casts put into the scene. RequestTechnique takes a free or new object,
 * configures it, marks it with enable and starts its movement and timed end. From then on
 * FixedUpdate scans it for contacts, while its movement steps run through the shared Dispatcher.
 * An object ends either through its EndAfter routine or through the DisableTechnique overload that
 * takes a position; both finish in the plain DisableTechnique, which undoes what the cast changed.
 * The enable flag is the state they share: it decides what is scanned, counted, ended and handed
 * out again.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// The scene's pool of technique objects, one list per object kind: it hands out one object per cast,
/// configures and starts it, moves every object in use from its own update dispatcher, ends objects
/// after their time or on contact with their end effect and sound, and takes them back. Lists only grow.
/// </summary>
public class TechniquePooling : Behaviour
{
    [Serializable]
    public struct SpecialObjectData
    {
        public TechniqueType type;
        public Template specialObject;
    }

    [Serializable]
    public class SpecialinstantiatedConfig
    {
        public List<TechniqueComponent> data = new();
    }

    /// <summary>
    /// Indexed by the number of the TechniqueType, not searched by the type field, so each entry
    /// must stand at its enum value's position. A new kind needs an entry here and a matching list
    /// in instantiatedList.
    /// </summary>
    public readonly List<SpecialObjectData> specialObjectData = new()
    {
        new SpecialObjectData { type = TechniqueType.EnergyBall, specialObject = TechniqueTemplates.EnergyBall },
        new SpecialObjectData { type = TechniqueType.Blast, specialObject = TechniqueTemplates.Blast },
        new SpecialObjectData { type = TechniqueType.SmallBlast, specialObject = TechniqueTemplates.SmallBlast },
    };

    public readonly List<SpecialinstantiatedConfig> instantiatedList = new() { new(), new(), new() };

    /// <summary>The per-frame steps of every technique object in use (the scene-wide dispatcher).</summary>
    public ControllerUpdate? Dispatcher { get; private set; }

    protected override void Awake()
    {
        Dispatcher = GetComponent<ControllerUpdate>() ?? SceneObject.AddComponent<ControllerUpdate>();
        // Starts disabled. The pool does not switch it on itself; it only passes it to each
        // object's movement through OnCreate.
        Dispatcher.Enabled = false;
        TechniqueRules.ConfigureLayers(Kelvorn.Engine.Physics.PhysicsWorld.Of(Host).Layers);
    }

    /// <summary>
    /// One buffer lent to each Scan call in turn, so its contents mean nothing between calls.
    /// </summary>
    private readonly List<Kelvorn.Engine.Physics.Collider2D> _scratch = new();

    /// <summary>Contacts of every object in use, once per physics step.</summary>
    protected override void FixedUpdate()
    {
        var world = Kelvorn.Engine.Physics.PhysicsWorld.Of(Host);
        foreach (var list in instantiatedList)
            for (int i = 0; i < list.data.Count; i++)
            {
                // Indexing instead of foreach lets the list grow during a scan; an enumerator
                // would throw once an object was added.
                var t = list.data[i];
                if (t.enable) t.techniqueCollider?.Scan(world, _scratch);
            }
    }

    /// <summary>The scene's pool, made on first use when the scene has none.</summary>
    public static TechniquePooling Of(EngineHost host) => SceneSingleton<TechniquePooling>.Of(host, "TechniquePooling");

    /// <summary>
    /// Reading this can create the pool, since it goes through Of; it is null only while no host is
    /// current.
    /// </summary>
    public static TechniquePooling? instance => EngineHost.HasCurrent ? Of(EngineHost.Current) : null;

    public int CountInUse()
    {
        int n = 0;
        foreach (var list in instantiatedList)
            foreach (var c in list.data) if (c.enable) n++;
        return n;
    }

    /// <summary>Hands out and starts an object for a cast.</summary>
    public TechniqueComponent RequestTechnique(BasePlayerInstance? instance, UserTechniqueData data, int techniqueNetworkId, bool isNetworkClient, int ownerLayer,
        float attributePower, int playerNetworkId, int instanceId, Action<TechniqueComponent, Vector2>? onFinishTechnique)
    {
        var kind = data.Property?.type ?? TechniqueType.EnergyBall;
        var t = GetTechnique(kind);
        t.networkTechniqueId = techniqueNetworkId;
        // DisableTechnique reads Type later to decide whether a head must be put back, so it has
        // to match the list the object came from.
        t.Type = kind;
        var settings = data.TechniqueSettings;
        t.art?.Configure(settings, data, data.Property?.layer ?? 4);
        t.configuration!.Configure(instance, data, isNetworkClient, attributePower, playerNetworkId, instanceId, onFinishTechnique, TechniqueNet.Pvp(Host), ownerLayer);
        t.enable = true;
        // Placed before it is activated, so a reused object does not appear where its last cast
        // ended.
        t.configuration.SetPosition(data.InstantiatePos);
        t.configuration.SetActive(true);

        var movement = t.movement!;
        var init = settings.initializeSettings;
        var move = settings.movementSettings;
        // moveOnAwake wins when both flags are set. With neither, no movement step is registered
        // here.
        if (init.moveOnAwake) StartMoving(movement, move);
        else if (init.moveAfterTime) t.StartRoutine(MoveAfter(t, init.afterTime));
        if (init.initDestroySettings) t.StartRoutine(EndAfter(t, settings.destroySettings));
        if (!string.IsNullOrEmpty(data.Property?.soundEffect)) SoundManager.Instance?.PlaySound(data.Property!.soundEffect);
        // The beam's head leaves its parent but keeps its world position, so it can travel while
        // root and base stay. DisableTechnique reverses this.
        if (kind == TechniqueType.Blast) t.configuration.HeadTransform?.SetParent(null, true);
        return t;
    }

    private static void StartMoving(TechniqueMovement movement, TechniqueMovementSettings move)
    {
        movement.RegisterStep();
        if (move.useFX) movement.InitializeReverseDirection(move.type, move.effectSpeed, move.maxPosition);
    }

    private IEnumerator MoveAfter(TechniqueComponent t, float seconds)
    {
        t.movement!.movementAfterTime = true;
        yield return new WaitForSeconds(seconds);
        t.movement.movementAfterTime = false;
        // Movement starts only if the object is still in use after the wait.
        if (t.enable) StartMoving(t.movement, t.configuration!.Settings.movementSettings);
    }

    /// <summary>
    /// Ends an object when its time is up. Position, handler and shape are read first because
    /// DisableTechnique resets the head and the cast's state. That call also stops this routine,
    /// yet the lines after it still run, as no further yield follows. Unlike an end by contact, the
    /// handler runs last, receives a zero vector, and no explosion sound is requested.
    /// </summary>
    private IEnumerator EndAfter(TechniqueComponent t, TechniqueDestroySettings destroy)
    {
        yield return new WaitForSeconds(destroy.TimeToDestroy);
        if (!t.enable) yield break;
        var at = (t.configuration!.HeadTransform ?? t.Transform).Position;
        var finish = t.configuration.OnFinishTechnique;
        var shape = t.configuration.Property;
        DisableTechnique(t);
        if (destroy.ShowExplosion) ShowEnd(shape, at, 1);
        finish?.Invoke(t, Vector2.Zero);
    }

    /// <summary>The first free object of the kind, else a new one.</summary>
    public TechniqueComponent GetTechnique(TechniqueType specialType)
    {
        // Finding an object does not reserve it: until the caller sets enable, a second call
        // returns the same one.
        foreach (var c in instantiatedList[(int)specialType].data)
            if (!c.enable && !c.IsDestroyed) return c;
        return CreateTechnique(specialType);
    }

    public TechniqueComponent CreateTechnique(TechniqueType specialType)
    {
        Host.MakeCurrent();
        var o = Host.Instantiate(specialObjectData[(int)specialType].specialObject, Vector2.Zero);
        var t = o.GetComponent<TechniqueComponent>()!;
        t.Pool = this;
        t.movement!.OnCreate(Dispatcher!);
        o.SetActive(false);
        instantiatedList[(int)specialType].data.Add(t);
        return t;
    }

    /// <summary>Back to the pool without effect.</summary>
    public void DisableTechnique(TechniqueComponent component)
    {
        var config = component.configuration!;
        component.art?.Dispose();
        config.RunFinishEvents();
        // A cast may end with its collider switched off; the next one must start with it on.
        if (!config.ColliderStatus) config.SetColliderEnabled(true);
        if (component.Type == TechniqueType.Blast && config.HeadTransform != null)
        {
            // The head goes back where the template keeps it, under the turned part.
            config.HeadTransform.SetParent(config.rotateTransform ?? component.Transform, false);
            config.HeadTransform.LocalPosition = Vector2.Zero;
            config.HeadTransform.LocalRotation = 0;
        }
        component.movement?.UnregisterStep();
        component.enable = false;
        // Pending waits must not outlive the cast. If an object with a 3 second end hits something
        // after 1 second and is cast again at 2, the old EndAfter would otherwise end the new cast
        // at 3.
        component.StopAllRoutines();
        config.StopAllRoutines();
        component.techniqueCollider?.StopAllRoutines();
        config.StopFloorDust();
        if (component.Transform.Parent != null) component.SetChild(null);
        config.SetActive(false);
    }

    /// <summary>Ends an object with its requester's end handler, end effect and sound.</summary>
    public void DisableTechnique(Vector2 atPosition, TechniqueComponent component, Vector2 moveDirection)
    {
        // Several contacts can report the same object; after the first has ended it, the others do
        // nothing. Handler and effect come before the plain DisableTechnique because they need the
        // cast's configuration.
        if (!component.enable) return;
        component.art?.Dispose();
        component.configuration?.OnFinishTechnique?.Invoke(component, atPosition);
        RequestExplosionEffect(atPosition, component);
        DisableTechnique(component);
    }

    public void RequestExplosionEffect(Vector2 atPosition, TechniqueComponent component)
    {
        var config = component.configuration!;
        // A shape with its own explosion in explosionSettings gets no end effect from here, only
        // the sound. A missing shape counts as having none and gets a random explosion. The
        // direction is the sign of the horizontal movement, and ShowEnd turns 0, as in a vertical
        // flight, into 1.
        if (config.Property?.explosionSettings.explosion == null)
            ShowEnd(config.Property, atPosition, (int)MathF.Sign(component.movement?.MoveDirection.X ?? 1), config.ColorIndex);
        var sound = config.Property?.explosionSound;
        if (string.IsNullOrEmpty(sound)) return;
        var camera = GameplayComponents.instance?.PlayerCamera;
        // Without a camera the sound plays at full volume. Otherwise it fades with distance: 4.1
        // units away gives 0.5, and from 8.2 units on nothing is played.
        float volume = camera == null ? 1 : TechniqueRules.ExplosionVolume(Vector2.Distance(camera.GetPos(), atPosition));
        if (volume > 0) SoundManager.Instance?.PlaySound(sound, MathF.Min(volume, 1));
    }

    /// <summary>
    /// Uses the shape's explosionFX if it has one, else a random effect of the Explosion type,
    /// which ignores colorIndex. Without an EffectPooling in the scene nothing is shown.
    /// </summary>
    private void ShowEnd(BaseTechniqueShape? shape, Vector2 at, int direction, int colorIndex = 0)
    {
        var effects = SceneServices.Find<EffectPooling>(Host);
        if (effects == null) return;
        if (shape?.explosionFX != null) effects.RequestEffect(shape.explosionFX, at.X, at.Y, direction == 0 ? 1 : direction, colorIndex);
        else effects.RequestRandomEffect(EffectType.Explosion, at.X, at.Y, direction == 0 ? 1 : direction);
    }

    /// <summary>
    /// Takes the object out of whichever list holds it, so GetTechnique can no longer return it. It
    /// neither ends nor destroys the object, and an unknown one is ignored.
    /// </summary>
    public void RemoveTechnique(TechniqueComponent component)
    {
        foreach (var list in instantiatedList) list.data.Remove(component);
    }

    /// <summary>
    /// Mirrors the horizontal offset for a caster facing left: offset (0.5, 0.2) at (3, 1) with
    /// direction -1 gives (2.5, 1.2).
    /// </summary>
    public static Vector2 TechniquePosition(Vector2 offset, Vector2 atPosition, int direction) =>
        new(atPosition.X + offset.X * direction, atPosition.Y + offset.Y);
}
