using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// Jumps, landings and leaving the ground of the offline fighter. One jump per entry of the jump-speed
/// list; a press with none left asks for flight. Every physics step it probes the ground itself and runs
/// the landing or take-off rule on each change.
/// </summary>
public class SimpleControllerJump : Behaviour
{
    public const int FirstJumpSound = 3, FurtherJumpSound = 6, LandingSound = 0;
    /// <summary>Walking off an edge with ground closer than this below keeps the walking pose.</summary>
    public const float NearGround = 0.2f;

    public SimplePlayerController? instance;
    public GroundRaycast groundRaycast = new();
    public GroundRaycast groundEffectRaycast = new();
    public GroundRaycast groundSettings = new();
    public int currentJump;
    public List<float> attributeJumps = new();
    public bool CanFly = true;
    public bool onGround;
    public bool onGroundEffect;
    public Action? OnJumpEvent;

    private PhysicsWorld? _world;
    private PhysicsWorld World => _world ??= PhysicsWorld.Of(Host);

    public bool IsJumpAvaiable() => currentJump < attributeJumps.Count;

    /// <summary>Leaves exactly one jump (after an air dash with none left).</summary>
    public void InsertAdditionalJump() => currentJump = Math.Max(attributeJumps.Count - 1, 0);

    /// <summary>1 before the first jump, the jump's number while one remains, else 2.</summary>
    public int GetAnimationJumpIndex() => currentJump == 0 ? 1 : IsJumpAvaiable() ? currentJump : 2;

    public void Jump()
    {
        var p = instance!;
        if (!IsJumpAvaiable())
        {
            if (!p.OnCombat && CanFly) p.simpleControllerFly?.RequestFly();
            return;
        }
        OnJumpEvent?.Invoke();
        if (onGround) p.Effect(EffectType.Other, 3, Position(groundEffectRaycast), p.Facing);
        int k = Impulse(p, "jump_2");
        bool odd = k % 2 == 1;
        p.PlaySound(odd ? FurtherJumpSound : FirstJumpSound, 0.6f);
        if (!p.OnCombat) p.controllerAnimation?.PlayAnimation(odd ? "J2" : "J1");
    }

    /// <summary>A jump without its event, dust or pose.</summary>
    public void ForceJump()
    {
        var p = instance!;
        if (!IsJumpAvaiable()) return;
        Impulse(p, "jump_3");
        p.PlaySound(FirstJumpSound, 0.6f);
    }

    private int Impulse(SimplePlayerController p, string origin)
    {
        p.OnJump = true;
        p.simpleRigidbodyController?.SetKinematic(false, origin);
        p.simpleRigidbodyController?.IncreaseVelocity(Axis.Y, attributeJumps[currentJump]);
        return currentJump++;
    }

    /// <summary>The jump was released: flight ends.</summary>
    public void OnStopJump()
    {
        var p = instance!;
        if (p.Fly) p.simpleControllerFly?.StopFly();
    }

    public bool Grounded() => Probe(groundRaycast) != null;

    /// <summary>The tag of the ground under the effect probe; empty when there is none.</summary>
    public string GroundedEffect() => Probe(groundEffectRaycast)?.SceneObject.Tag ?? "";

    /// <summary>Ground less than 0.2 below the settings probe.</summary>
    public bool isTouchingGround()
    {
        var from = Position(groundSettings);
        var hit = World.Raycast(from, -Vector2.UnitY, 5, groundSettings.raycastLayer);
        return hit && from.Y - hit.Point.Y < NearGround;
    }

    protected override void FixedUpdate()
    {
        var p = instance;
        if (p == null) return;
        onGround = Grounded();
        var effectGround = Probe(groundEffectRaycast);
        bool effect = effectGround != null;
        if (effect && !onGroundEffect) GroundEffect(p, effectGround!.SceneObject.Tag);
        onGroundEffect = effect;
        if (onGround == p.Grounded) return;
        p.Grounded = onGround;
        p.OnJump = false;
        if (onGround) Land(p);
        else TakeOff(p);
    }

    private void GroundEffect(SimplePlayerController p, string tag)
    {
        if (VerticalVelocity(p) < 0)
        {
            if (tag == "Ground") p.Effect(EffectType.Other, 2, Position(groundEffectRaycast), 1);
            else if (tag == "Branch") p.Effect(EffectType.Other, 6, Position(groundEffectRaycast), 1);
        }
        p.PlaySound(LandingSound, 1);
    }

    private void Land(SimplePlayerController p)
    {
        p.PlaySound(LandingSound, 0.6f);
        currentJump = 0;
        var body = p.simpleRigidbodyController;
        if (p.OnDash)
        {
            p.controllerDash?.OnChangeDash(true);
            return;
        }
        if (p.OnTeleport || p.Dead || p.OnTechnique) return;
        if (p.OnDamage)
        {
            body?.ForceKinemactic("Jump C");
            return;
        }
        if (p.Fly) p.simpleControllerFly?.ExternalStop();
        if (p.Defending)
        {
            body?.ForceKinemactic("Jump D");
            p.controllerDefense?.SetGroundedAnimation();
            return;
        }
        if (p.ChargeButtonPressed && !p.OnCombat)
        {
            p.simpleControllerMovement?.ExternalStop();
            p.controllerCharge?.Charge();
            return;
        }
        if (p.DirectionHeld) p.simpleControllerMovement?.UpdateAnimation();
        else
        {
            body?.ForceKinemactic("Ground");
            if (!p.OnCombat && p.controllerAnimation is { } anim) anim.PlayAnimation(anim.IdleAnimation);
        }
    }

    private void TakeOff(SimplePlayerController p)
    {
        if (p.OnDash) p.controllerDash?.OnChangeDash(false);
        if (currentJump != 0) return;
        bool busy = p.OnDash || p.Dead || p.OnTechnique || p.OnDamage;
        if (VerticalVelocity(p) < 0)
        {
            if (!busy && !isTouchingGround()) p.controllerAnimation?.PlayAnimation("J2");
        }
        else if (!busy && !p.OnCombat)
        {
            if (p.Charging) p.controllerCharge?.ExternalStopCharge();
            p.controllerAnimation?.PlayAnimation("J2");
            p.simpleRigidbodyController?.SetKinematic(false, "jump_5");
        }
    }

    private static float VerticalVelocity(SimplePlayerController p) => p.simpleRigidbodyController?.GetVelocity().Y ?? 0;

    private Vector2 Position(GroundRaycast probe) => (probe.probe ?? Transform).Position;

    private Collider2D? Probe(GroundRaycast probe)
    {
        var c = World.OverlapCircle(Position(probe), probe.raycastRadius, probe.raycastLayer);
        return c is { IsTrigger: false } ? c : null;
    }
}
