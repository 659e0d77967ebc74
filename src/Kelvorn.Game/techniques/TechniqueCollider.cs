using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// The contact handler of a technique object: it settles clashes with other techniques, ends the object
/// on walls and fighters by its behaviour, damages tiles and breakables (the owner's client only), and
/// reports an opponent's technique touching the local player's fighter. It never applies damage itself.
/// </summary>
public class TechniqueCollider : Behaviour
{
    public const string GroundTag = "Ground";
    public const string DeathTag = "Death";
    public const string GroundDestroyTag = "GroundDestroy";
    public const string DestroyObjectTag = "DestroyObject";
    public const string InteractableTag = "InteractableCollider";

    public Transform? objectTransform;
    public TechniqueMovement? _movement;
    public TechniqueConfiguration? techniqueConfiguration;
    public bool hitPlayer;
    public int whatsCollider = LayerMask.All;
    public float rotateAngle;
    public Vector2 origin;
    public TechniqueComponent? opponentTechniqueReference;
    public string hitObjectTag = "";
    public double recoilInsertTime;
    public bool isEnable = true;
    /// <summary>Fighters struck lately, each with the time it may be struck again.</summary>
    public readonly List<(int Id, double Until)> hittedQueue = new();

    /// <summary>
    /// What a technique's contact pass looks for: everything but dead and teleporting fighters and
    /// see-through scenery (technique layers take no part in the physics solver).
    /// </summary>
    public const int ScanMask = ~((1 << FighterLayers.DeathPlayer) | (1 << FighterLayers.Dead) | (1 << FighterLayers.SeeThrough) | (1 << FighterLayers.Teleporting));
    private bool onRecoil;

    public Vector2 HitPosition { get; set; }

    /// <summary>Contacts handled over the object's life (all its casts).</summary>
    public int Contacts { get; private set; }
    public Collider2D? LastCollider { get; private set; }
    public float RotateAngle => rotateAngle;

    /// <summary>The clock recoil marks are read against: the connection's server time, else the host's.</summary>
    public Func<double>? ServerTime { get; set; }

    private double Now => ServerTime?.Invoke() ?? TechniqueNet.ServerTime(Host);

    /// <summary>The object came from a cast marked as recoil; setting it stamps the server time.</summary>
    public bool OnRecoil
    {
        get => onRecoil;
        set
        {
            onRecoil = value;
            if (value) recoilInsertTime = Now;
        }
    }

    public void Configure(TechniqueConfiguration configuration, float angle)
    {
        techniqueConfiguration = configuration;
        rotateAngle = angle;
        isEnable = true;
        onRecoil = false;
        hittedQueue.Clear();
        _touching.Clear();
    }

    public static bool IsHitPlayer(string tag) => tag is "Player" or "Proxy" or "team 1" or "team 2";

    public bool ContainsPlayer(int id)
    {
        double now = Host.Time.TimeSinceStart;
        for (int i = hittedQueue.Count - 1; i >= 0; i--)
        {
            if (hittedQueue[i].Until <= now) hittedQueue.RemoveAt(i);
            else if (hittedQueue[i].Id == id) return true;
        }
        return false;
    }

    /// <summary>The fighter may be struck again in a tenth of a second.</summary>
    public void RemovePlayer(int id)
    {
        double until = Host.Time.TimeSinceStart + 0.1;
        for (int i = 0; i < hittedQueue.Count; i++)
        {
            if (hittedQueue[i].Id != id) continue;
            hittedQueue[i] = (id, until);
            return;
        }
        hittedQueue.Add((id, until));
    }

    private List<Collider2D> _touching = new(), _touchingNext = new();

    /// <summary>
    /// One physics step of contact finding: every collider the object's own collider overlaps now and
    /// did not at the last step is a new contact. (Run by the pool for each object in use.)
    /// </summary>
    public void Scan(PhysicsWorld world, List<Collider2D> scratch)
    {
        var config = techniqueConfiguration;
        var main = config?.Collider;
        _touchingNext.Clear();
        if (config == null || !isEnable || main == null || !main.IsActiveAndEnabled)
        {
            (_touching, _touchingNext) = (_touchingNext, _touching);
            return;
        }
        var head = main.SceneObject;
        var t = main.Transform;
        var scale = t.LossyScale;
        var centre = t.TransformPoint(main.Offset);
        scratch.Clear();
        if (main is CircleCollider2D circle) world.OverlapCircleAll(centre, circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), ScanMask, scratch);
        else if (main is BoxCollider2D box) world.OverlapBoxAll(centre, box.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), t.Rotation, ScanMask, scratch);
        foreach (var c in scratch)
            if (!c.IsTrigger && c.SceneObject != head && c.AttachedBody?.SceneObject != head) _touchingNext.Add(c);
        (_touching, _touchingNext) = (_touchingNext, _touching);
        foreach (var c in _touching)
        {
            if (_touchingNext.Contains(c)) continue;
            // Two techniques meet once, and both see it before either ends.
            var other = c.SceneObject.GetComponent<TechniqueCollider>();
            bool mutual = other != null && other != this && other.isEnable && !other._touching.Contains(main);
            if (mutual) other!._touching.Add(main);
            OnContact(c);
            if (mutual) other!.OnContact(main);
            if (!isEnable || techniqueConfiguration?.Components?.enable != true) break;
        }
    }

    /// <summary>One contact, as the physics reports it.</summary>
    public void OnContact(Collider2D c)
    {
        var config = techniqueConfiguration;
        if (config == null) return;
        Contacts++;
        LastCollider = c;
        var owner = c.AttachedBody?.SceneObject ?? c.SceneObject;
        if (!isEnable || RuntimeId(owner.Transform) == config.OwnerInstanceId || RuntimeId(c.Transform) == config.OwnerInstanceId) return;
        var colliders = config.Settings.colliderSettings;
        if (colliders.ignoreCollider) return;
        if (colliders.ignoreGround && (c.SceneObject.HasTag(GroundTag) || c.SceneObject.HasTag(DeathTag))) return;
        hitObjectTag = c.SceneObject.Tag;

        var other = c.SceneObject.GetComponent<TechniqueCollider>();
        if (other?.techniqueConfiguration != null && (c.HasTag(TechniqueRules.PlayerTechniqueTag) || c.HasTag(TechniqueRules.OpponentTechniqueTag)))
        {
            if (onRecoil)
            {
                onRecoil = false;
                if (Now - recoilInsertTime < TechniqueRules.RecoilGrace) return;
            }
            opponentTechniqueReference = other.techniqueConfiguration.Components;
            var mine = config.Settings.attributes;
            var theirs = other.techniqueConfiguration.Settings.attributes;
            if (TechniqueRules.Clash(mine, colliders, theirs) == TechniqueRules.ClashResult.PassesThrough) return;
            if (mine.damageType == TechniqueDamageType.SmallBall && theirs.damageType != TechniqueDamageType.SmallBall)
            {
                EndAt(config, (config.RootTransformation?.Transform ?? Transform).Position);
                return;
            }
            EndAt(config, c.Transform.Position);
        }
        else onRecoil = false;

        hitPlayer = IsHitPlayer(c.SceneObject.Tag) || IsHitPlayer(owner.Tag);
        HitPosition = GetHitPos(c);
        if (hitPlayer)
        {
            ReportFighterHit(owner, config);
            if (colliders.destroyOnHitPlayer) OnCollider();
            return;
        }

        bool own = config.IsNetworkClient;
        if (c.SceneObject.HasTag(GroundDestroyTag) && own && config.Settings.blockSettings.Enabled)
        {
            // Only the caster's client damages tiles; the server keeps them in step for everyone.
            isEnable = false;
            var tiles = SceneServices.Find<Kelvorn.Game.Match.MapController>(Host);
            if (tiles == null)
            {
                Kelvorn.Engine.App.Log.Write("Null");
                return;
            }
            var block = config.Settings.blockSettings;
            tiles.OnDamage(block.CircularDamage, block.Diameter, HitPosition);
            OnCollider();
            return;
        }
        if (c.SceneObject.HasTag(DestroyObjectTag) && config.Settings.attributes.damageType != TechniqueDamageType.SmallBall)
        {
            BreakableDamage?.Invoke(c.SceneObject);
            if (c.SceneObject.GetComponent<Kelvorn.Game.World.InteractableCollider>() is { } breakable)
            {
                breakable.OnDamage(1);
                SceneServices.Find<Kelvorn.Game.Match.MapController>(Host)?.OnDamageObject(breakable.id, 1);
            }
        }
        // A shot of the player's own, flying right, is graded by the aiming target it strikes.
        if (c.SceneObject.HasTag(InteractableTag) && own && config.MoveDirection.X == 1)
            c.SceneObject.GetComponent<Kelvorn.Game.World.InteractableCollider>()?.OnCollider(HitPosition);
        if (colliders.destroyOnHitWall) OnCollider();
        else if (config.Settings.communSettings.showFloorEffect)
        {
            var effect = SceneServices.Find<EffectPooling>(Host)?.RequestEffect(EffectType.Other, 5, HitPosition.X, HitPosition.Y, 1);
            if (effect != null) config.RegisterEvent(() => effect.Disable());
            _movement?.DisableMovement();
        }
    }

    /// <summary>One point of damage to a breakable arena object (set by the arena).</summary>
    public static Action<SceneObject>? BreakableDamage { get; set; }

    /// <summary>A beam's hit line touching a fighter: reported like a contact of the object.</summary>
    public void ReportBeamHit(SceneObject fighter, Vector2 point)
    {
        if (techniqueConfiguration == null || !isEnable) return;
        HitPosition = point;
        ReportFighterHit(fighter, techniqueConfiguration);
    }

    /// <summary>An opponent's technique touching the local player's fighter: its hit detection, else the room, hears of it once.</summary>
    private void ReportFighterHit(SceneObject fighter, TechniqueConfiguration config)
    {
        if (config.IsNetworkClient || !SceneObjectHasTag(config, TechniqueRules.OpponentTechniqueTag)) return;
        var victim = fighter.GetComponent<PlayerInstance>();
        if (victim == null || !victim.isNetworkClient || victim.Dead || ContainsPlayer(victim.networkId)) return;
        RemovePlayer(victim.networkId);
        var technique = config.Components!;
        if (fighter.GetComponent<ITechniqueHitReceiver>() is { } receiver)
        {
            receiver.OnTechniqueHit(technique, HitPosition);
            return;
        }
        // The victim tells the server who hit it, whether it guarded and where; the server decides the damage.
        int damageType = (int)config.Settings.attributes.damageType;
        if (victim.IsConnected) victim.NetworkPlayer!.NetworkTechniqueDamage(config.PlayerNetworkId, victim.OnBlock, victim.Transform.Position, damageType);
        else SceneServices.Find<Room>(Host)?.NetworkTechniqueDamage(config.PlayerNetworkId, victim.OnBlock, victim.Transform.Position, damageType);
        if (config.Settings.networkSettings.clientSyncOnHitPlayer) SceneServices.Find<Room>(Host)?.RequestExplosionAtPosition(HitPosition);
        // The local reaction plays at once: a cast in progress stops, and the fighter is knocked back.
        if (victim.OnTechnique) victim.ControllerTechnique?.StopTechniqueImmediately();
        if (!victim.OnBlock) victim.ControllerDamage?.Damage(config.Settings.colliderSettings.onCollider.damageProperty, false);
    }

    private static bool SceneObjectHasTag(TechniqueConfiguration config, string tag) =>
        (config.HeadTransform?.SceneObject ?? config.SceneObject).HasTag(tag);

    private void EndAt(TechniqueConfiguration config, Vector2 at)
    {
        config.Disable(at, new Vector2(_movement?.MoveDirection.X ?? 0, 0));
        _movement?.DisableMovement();
    }

    /// <summary>The impact point: the contact's nearest point to the object's centre along its movement.</summary>
    public Vector2 GetHitPos(Collider2D c)
    {
        var config = techniqueConfiguration!;
        var main = config.Collider;
        origin = main != null && main.TryGetBounds(out var min, out var max) ? (min + max) / 2 : Transform.Position;
        if (c.TryGetBounds(out var cmin, out var cmax)) return Vector2.Clamp(origin, cmin, cmax);
        return origin;
    }

    /// <summary>Ends the object on a contact, with its end effect, and asks the room for a shared explosion when the behaviour says so.</summary>
    public void OnCollider()
    {
        var config = techniqueConfiguration;
        if (config == null) return;
        isEnable = false;
        EndAt(config, HitPosition);
        if (config.Settings.networkSettings.syncOnHitObjects) SceneServices.Find<Room>(Host)?.RequestExplosionAtPosition(HitPosition);
    }

    public void Disable(Vector2 hitPosition, Vector2 moveDirection) => techniqueConfiguration?.Disable(hitPosition, moveDirection);

    /// <summary>An identity for a transform that stays the same for its life.</summary>
    public static int RuntimeId(Transform t) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t);
}
