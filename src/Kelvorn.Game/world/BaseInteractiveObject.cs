using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World;

/// <summary>
/// A passive map object that senses the player's fighter with a turned box swept along a direction,
/// every frame, and reacts to it without a button.
/// </summary>
public class BaseInteractiveObject : Behaviour
{
    public const string PlayerTag = "Player";

    public int whatsCollider = 1 << FighterLayers.Owner;
    public Vector3 posOffset;
    public Vector2 direction = new(1, 0);
    public Vector2 size = new(1, 1);
    public float angle;

    /// <summary>
    /// How far the box is swept. An unbounded sweep would reach a fighter anywhere along the direction
    /// (a pad would throw a fighter falling from a ledge high above it), so it is kept short.
    /// </summary>
    public float distance = 0.05f;

    protected override void Update()
    {
        var origin = Transform.Position + new Vector2(posOffset.X, posOffset.Y);
        var hit = PhysicsWorld.Of(Host).BoxCast(origin, size, angle, direction, distance, whatsCollider);
        if (!hit || hit.Transform == null) return;
        var target = hit.Body?.SceneObject ?? hit.SceneObject!;
        if (!target.HasTag(PlayerTag) && !hit.SceneObject!.HasTag(PlayerTag)) return;
        var fighter = target.GetComponent<PlayerInstance>() ?? hit.SceneObject!.GetComponent<PlayerInstance>();
        if (fighter != null) OnTriggerPlayer(fighter);
    }

    public virtual void OnTrigger(string tag) { }

    public virtual void OnTriggerPlayer(PlayerInstance playerInstance) { }
}

/// <summary>A bounce pad: a fighter falling onto it is thrown upwards; a rising or resting one is left alone.</summary>
public class InteractiveObject : BaseInteractiveObject
{
    public const string BounceTrigger = "FX";

    public float force = 12;
    public Kelvorn.Engine.Animation.Animator? animator;

    public override void OnTriggerPlayer(PlayerInstance controller)
    {
        var body = controller.ControllerRigidbody;
        if (body == null || body.GetVelocity().Y >= 0) return;
        body.ResetVelocityY();
        controller.PlayerInteractableHandler?.AddVerticalForce(force);
        animator?.SetTrigger(BounceTrigger);
    }
}
