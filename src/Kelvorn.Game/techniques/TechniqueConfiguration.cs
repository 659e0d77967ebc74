/*
 * Prepares a reusable technique object for each cast and gives the other parts one place to change
 * it afterwards. Configure is the entry point: it stores the cast data, picks the collider, passes
 * direction and angle to the movement part, then applies scale, rotation, layer and tags, and may
 * start the dust routine. Because the object is used again, each step overwrites or undoes what
 * the previous cast left. The later setters change the same fields, so a stored value and the
 * scene object it drives stay in step. Ending a cast goes through the pool, by way of Disable.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// The set-up of one technique object per cast: collider, layer and tags, scale, rotation, the floor
/// dust and the end hooks.
/// </summary>
public class TechniqueConfiguration : Behaviour
{
    public TechniqueComponent? _components;
    public TechniqueCollider? _techniqueCollider;
    public int playerNetworkId;
    public int ownerInstanceId;
    public SceneObject? specialObject;
    public Transform? specialHeadTransform;
    public Transform? rotateTransform;
    public Collider2D? mainCollider;
    public BoxCollider2D? boxCollider;
    public CircleCollider2D? circleCollider;
    public TechniqueBehavior techniqueSettings = new();
    public BaseTechniqueShape? localProperty;
    /// <summary>
    /// Only stored here and exposed through OnFinishTechnique; no method of this class invokes it,
    /// unlike OnFinishEvent, which RunFinishEvents runs.
    /// </summary>
    public Action<TechniqueComponent, Vector2>? onFinishTechnique;
    public float specialPower;
    public Vector2 objectScale = Vector2.One;
    public bool colliderStatus = true;
    /// <summary>
    /// Remembers that the last configured cast turned rotateTransform, so that the next unturned
    /// cast knows it has to set the rotation back.
    /// </summary>
    public bool rotated;
    public Vector2 moveDirection;
    public bool dynamic;
    public Routine? fx;

    public TechniqueComponent? Components => _components;
    public TechniqueCollider? TechniqueCollider => _techniqueCollider;
    public SceneObject? RootTransformation => specialObject;
    public Transform? HeadTransform => specialHeadTransform;
    public Collider2D? Collider => mainCollider;
    public CircleCollider2D? CircleCollider => circleCollider;
    public TechniqueBehavior Settings => techniqueSettings;
    public BaseTechniqueShape? Property => localProperty;
    public Action<TechniqueComponent, Vector2>? OnFinishTechnique => onFinishTechnique;
    public float SpecialPower => specialPower;
    public Vector2 ObjectScale => objectScale;
    public bool ColliderStatus => colliderStatus;
    public int OwnerInstanceId => ownerInstanceId;
    public int PlayerNetworkId => playerNetworkId;
    public Vector2 MoveDirection => moveDirection;
    public string HittedColliderTag => _techniqueCollider?.hitObjectTag ?? "";

    /// <summary>Extra actions run once when the object goes back to the pool.</summary>
    public Action? OnFinishEvent { get; set; }

    public Vector2 ColliderSize { get; set; }

    /// <summary>The object belongs to the local player.</summary>
    public bool IsNetworkClient { get; set; }

    public int ColorIndex { get; set; }

    /// <summary>
    /// Needs _components and its movement to be assigned beforehand, as both are dereferenced
    /// without a check. The colliders, the rotate transform and the shape may be null, and their
    /// steps are then skipped.
    /// </summary>
    public void Configure(BasePlayerInstance? userInstance, UserTechniqueData data, bool isNetworkClient, float ownerPower, int networkId, int instanceId,
        Action<TechniqueComponent, Vector2>? finish, bool pvp, int ownerLayer)
    {
        IsNetworkClient = isNetworkClient;
        localProperty = data.Property;
        onFinishTechnique = finish;
        ownerInstanceId = instanceId;
        techniqueSettings = data.TechniqueSettings;
        playerNetworkId = networkId;
        bool box = localProperty?.collider.type == ColliderType.Box;
        // A first choice by shape type, with the circle also used when there is no shape;
        // ConfigureCollider replaces it with the box for a dynamic shape.
        mainCollider = box ? boxCollider : circleCollider;

        moveDirection = data.MoveDirection;
        _components!.movement!.Configure(data.MoveDirection, techniqueSettings.attributes);
        if (localProperty != null) ConfigureCollider(localProperty);
        _techniqueCollider?.Configure(this, data.rotateAngle);
        _components.UserInstance = userInstance;

        int fixedScale = techniqueSettings.instantiateSettings.fixedScale;
        // A non-zero fixed scale wins over the cast direction. With fixedScale 0 and Direction -1
        // the scale is (-1, 1), which mirrors the object; with fixedScale 1 it stays (1, 1)
        // whichever way the cast goes.
        SetScale(new Vector2(fixedScale != 0 ? fixedScale : data.Direction, 1));

        var renderer = techniqueSettings.techniqueRenderer;
        var movement = _components.movement;
        if (renderer.rotateTechnique || renderer.rotateByJoystickAngle)
        {
            // A blast uses its angle as given, while other types flip it with the direction: a
            // rotateAngle of 30 with Direction -1 gives -30, but a blast keeps 30.
            float angle = techniqueSettings.instantiateSettings.prefabType == TechniqueType.Blast ? data.rotateAngle : data.rotateAngle * data.Direction;
            if (rotateTransform != null)
            {
                rotateTransform.LocalRotation = angle;
                foreach (var child in rotateTransform.Children) child.LocalRotation = 0;
            }
            // The movement part turns its step by this angle, so the path follows the same
            // rotation as the visible object.
            movement.MovementAngle = angle;
            rotated = true;
        }
        else
        {
            if (rotated && rotateTransform != null) rotateTransform.LocalRotation = 0;
            movement.MovementAngle = 0;
            rotated = false;
        }

        // Has to follow ConfigureCollider, which switches the chosen collider on; this call then
        // applies the technique's own starting state, which may be off.
        SetColliderEnabled(techniqueSettings.initializeSettings.enableColliderOnAwake);
        specialPower = ownerPower;
        SetLayerAndTags(pvp, ownerLayer, isNetworkClient);
        // The handle is kept because the routine loops without end and StopFloorDust needs it to
        // stop the dust.
        if (techniqueSettings.floorEffect.enabled) fx = StartRoutine(FloorDust(techniqueSettings.floorEffect));
    }

    /// <summary>The box of box shapes, the circle otherwise; a dynamic shape keeps the box as the art sizes it.</summary>
    public void ConfigureCollider(BaseTechniqueShape shape)
    {
        var c = shape.collider;
        dynamic = c.dynamic;
        if (c.dynamic)
        {
            // The unused collider is switched off in each branch, since an earlier cast may have
            // left it on. Size and offset are left alone for a dynamic shape.
            if (circleCollider != null) circleCollider.Enabled = false;
            if (boxCollider != null) boxCollider.Enabled = true;
            mainCollider = boxCollider;
            return;
        }
        if (c.type == ColliderType.Box)
        {
            if (circleCollider != null) circleCollider.Enabled = false;
            if (boxCollider != null)
            {
                boxCollider.Enabled = true;
                boxCollider.Offset = c.boxCollider.offset;
                boxCollider.Size = c.boxCollider.size;
            }
            ColliderSize = c.boxCollider.size;
        }
        else
        {
            if (boxCollider != null) boxCollider.Enabled = false;
            if (circleCollider != null)
            {
                circleCollider.Enabled = true;
                circleCollider.Offset = c.circleCollider.offset;
                circleCollider.Radius = c.circleCollider.radius;
            }
        }
    }

    /// <summary>
    /// Switches only the collider chosen for this cast; the wanted state is recorded even when
    /// there is none.
    /// </summary>
    public void SetColliderEnabled(bool on)
    {
        colliderStatus = on;
        if (mainCollider != null) mainCollider.Enabled = on;
    }

    /// <summary>The head's layer and its player or opponent (or lobby) tag, exchanged per cast.</summary>
    public void SetLayerAndTags(bool pvp, int ownerLayer, bool own)
    {
        var head = specialHeadTransform?.SceneObject ?? SceneObject;
        SetLayer(TechniqueRules.Layer(pvp, ownerLayer, own));
        // The three possible tags are all removed first, because the object may still carry the
        // one from its previous cast.
        head.RemoveTag(TechniqueRules.LobbyTechniqueTag);
        head.RemoveTag(TechniqueRules.PlayerTechniqueTag);
        head.RemoveTag(TechniqueRules.OpponentTechniqueTag);
        head.AddTag(TechniqueRules.Tag(pvp, own));
    }

    public void SetLayer(int layer)
    {
        var head = specialHeadTransform?.SceneObject ?? SceneObject;
        head.Layer = layer;
        // Reaches the direct children only; deeper descendants keep their layer.
        foreach (var child in head.Transform.Children) child.SceneObject.Layer = layer;
    }

    public void SetScale(Vector2 scale)
    {
        objectScale = scale;
        if (specialObject != null) specialObject.Transform.LocalScale = scale;
    }

    public void SetPosition(Vector2 position) { if (specialObject != null) specialObject.Transform.Position = position; }

    public void SetActive(bool on) => specialObject?.SetActive(on);

    public void SetChild(SceneObject obj, Transform? parent) => obj.Transform.SetParent(parent, true);

    public void RemoveChild(SceneObject target) => target.Transform.SetParent(null, true);

    /// <summary>
    /// Replaces the direction with a purely horizontal one, here and in the movement part, which
    /// holds its own copy. A MovementAngle already set still turns the resulting step.
    /// </summary>
    public void OverrideDirection(int value)
    {
        moveDirection = new Vector2(value, 0);
        if (_components?.movement != null) _components.movement.moveDirection = moveDirection;
    }

    public void Disable(Vector2 atPosition, Vector2 direction) => _components?.Pool?.DisableTechnique(atPosition, _components, direction);

    public void RequestEffect(Vector2 atPosition) { if (_components != null) _components.Pool?.RequestExplosionEffect(atPosition, _components); }

    public void RegisterEvent(Action action) => OnFinishEvent += action;

    /// <summary>Runs the extra end actions once and forgets them.</summary>
    public void RunFinishEvents()
    {
        var actions = OnFinishEvent;
        // Cleared before the call, so an action that registers another one leaves it for the next
        // run instead of losing it.
        OnFinishEvent = null;
        actions?.Invoke();
    }

    public void StopFloorDust()
    {
        fx?.Stop();
        fx = null;
    }

    private IEnumerator FloorDust(TechniqueFX settings)
    {
        var world = PhysicsWorld.Of(Host);
        while (true)
        {
            // The horizontal offset is multiplied by the scale, so it changes sides with a
            // mirrored object: 0.5 at scale -1 becomes -0.5. It is worked out before the wait,
            // whereas the position is read after it.
            var offset = new Vector2(settings.offset.X * (specialObject?.Transform.LocalScale.X ?? 1), settings.offset.Y);
            // The lower bound keeps a frequency of 0 from casting a ray on every pass without a
            // pause; the value is seconds between rays, so 0.2 means about five a second.
            yield return new WaitForSeconds(MathF.Max(0.02f, settings.frequency));
            var from = (specialHeadTransform ?? Transform).Position + offset;
            var hit = world.Raycast(from, new Vector2(0, -1), settings.rayDistance, settings.whatsCollider);
            if (hit) SceneServices.Find<EffectPooling>(Host)?.RequestEffect(EffectType.Other, 3, hit.Point.X, hit.Point.Y, (int)MathF.Sign(objectScale.X));
        }
    }
}
