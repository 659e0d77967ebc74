using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Fighter.Offline;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// A prototype melee enemy for a side-view scene, driven by hand: X sets it walking after the fighter tagged
/// "Player", C makes it jump. It jumps when something is above its way, hops past a fighter standing on it,
/// and plays a three-hit combo on a fighter in front of it. A guarded blow does not push the fighter.
/// </summary>
public class ControllerAI : Behaviour
{
    public const float JumpImpulse = 7, NextHit = 0.16f, AfterCombo = 1, LandingWait = 0.2f, HopPast = 2;

    public readonly List<ComboProperty> meleeData = new();
    public int meleeIndex;
    public bool onMelee, onTeste;
    public Transform? raycastObject;
    public float raycastRadius = 0.1f;
    public int raycastLayer = FighterLayers.GroundMask;
    public bool onGround, isGrounded, isJump;
    public int direction = 1;
    public RigidBody2D? RB;
    public BoxCollider2D? boxCollider;
    public Transform? player;
    public int whatsCollider = 1 << FighterLayers.Owner;
    public float raycastDistance = 0.3f;
    public Vector2 origin, upsideOffset = new(0, 1.1f), upsideSize = new(0.4f, 0.3f), topOffset = new(0, 1.2f), topSize = new(0.4f, 0.1f);
    public float force = 3, speed = 2;
    public readonly List<Action> Updates = new();
    public Action? onGroundEvent;
    public string lastTrigger = "I";

    /// <summary>Each blow that reached a fighter, and whether the fighter's guard held it.</summary>
    public Action<SimplePlayerController, bool>? OnStrike;

    private Routine? _combo, _recovery, _action;

    protected override void Awake()
    {
        RB ??= GetComponent<RigidBody2D>();
        boxCollider ??= GetComponent<BoxCollider2D>();
    }

    protected override void Start() => player ??= Host.Scenes.FindFirstActive<SimplePlayerController>()?.Transform;

    protected override void Update()
    {
        for (int i = Updates.Count - 1; i >= 0; i--) Updates[i]();
        var input = Host.GetSystem<InputSystem>();
        if (input == null) return;
        if (input.GetKeyDown(Key.X)) StartWalking();
        if (input.GetKeyDown(Key.C)) Jump();
    }

    public void StartWalking()
    {
        PlayAnimation("Run");
        if (!Updates.Contains(Move)) Updates.Add(Move);
    }

    protected override void FixedUpdate()
    {
        var probe = (raycastObject ?? Transform).Position;
        bool grounded = PhysicsWorld.Of(Host).OverlapCircle(probe, raycastRadius, raycastLayer) != null;
        onGround = grounded;
        if (grounded == isGrounded) return;
        isGrounded = grounded;
        if (!grounded) return;
        var landed = onGroundEvent;
        onGroundEvent = null;
        landed?.Invoke();
    }

    private Vector2 Centre => Transform.Position + (boxCollider?.Offset ?? Vector2.Zero);

    private bool Cast(Vector2 offset, Vector2 size) =>
        PhysicsWorld.Of(Host).BoxCast(Centre + new Vector2(-offset.X * direction, offset.Y), size, 0, new Vector2(direction, 0), raycastDistance, whatsCollider).Collider != null;

    public bool FrontCast() => Cast(origin, boxCollider?.Size ?? new Vector2(0.4f, 1));
    public bool UpsideCast() => Cast(upsideOffset, upsideSize);
    public bool TopCast() => PhysicsWorld.Of(Host).BoxCast(Centre + new Vector2(-topOffset.X * direction, topOffset.Y), topSize, 0, Vector2.UnitY, raycastDistance, whatsCollider).Collider != null;

    public void Move()
    {
        if (player == null || RB == null) return;
        direction = player.Position.X < Transform.Position.X ? -1 : 1;
        Transform.LocalScale = new Vector2(direction, 1);
        RB.SetVelocityX(direction * speed);
        // Something ahead at head height: jump it (the walk goes on in the air).
        if (UpsideCast() && !isJump)
        {
            Jump();
            onGroundEvent += () => isJump = false;
        }
        if (FrontCast())
        {
            RB.SetVelocityX(0);
            Updates.Remove(Move);
            MeleeAttack();
        }
        else if (TopCast())
        {
            // A fighter on its head: hop past it, the way it faces.
            RB.Velocity = Vector2.Zero;
            Transform.Position += new Vector2(HopPast * direction, 0);
            PlayAnimation("Run");
        }
    }

    public void SetKinematic(bool flag, string origin)
    {
        _ = origin;
        if (RB != null) RB.IsKinematic = flag;
    }

    /// <summary>Sets the X (axis 0) or Y (axis 1) velocity.</summary>
    public void IncreaseVelocity(int axis, float force)
    {
        if (RB == null) return;
        if (axis == 0) RB.SetVelocityX(force);
        else RB.Velocity = new Vector2(RB.Velocity.X, force);
    }

    public void AddHorizontalForce(float force) => RB?.AddForce(new Vector2(direction * force, 0), ForceMode.Impulse);

    /// <summary>Runs and clears what waits for the next landing.</summary>
    public void ExecuteGroundEvent()
    {
        var landed = onGroundEvent;
        onGroundEvent = null;
        landed?.Invoke();
    }

    /// <summary>The push used when the combo is broken off from outside (<see cref="ResetCombate"/>).</summary>
    public ComboProperty provisoryDamageProperty = new();

    /// <summary>The combo broken off: pushed as by a hit with the provisory settings, then walking again 0.3 s after the next landing.</summary>
    public void ResetCombate(ComboProperty config)
    {
        _ = config;
        StopRoutine(_combo);
        StopRoutine(_recovery);
        meleeIndex = 0;
        onMelee = onTeste = false;
        var settings = provisoryDamageProperty.damageProperty.DamageSettings;
        if (RB != null)
        {
            RB.IsKinematic = false;
            RB.Velocity = Vector2.Zero;
            RB.AddForce(settings.Force * new Vector2(settings.Offset.X * -direction, settings.Offset.Y), settings.ForceMode);
        }
        _action = StartRoutine(ThenOnLanding(0.1f, ResetLandingWait));
    }

    public const float ResetLandingWait = 0.3f;

    private IEnumerator ThenOnLanding(float delay, float wait)
    {
        yield return Wait.Seconds(delay);
        onGroundEvent += () => _action = StartRoutine(WalkAfter(wait));
    }

    private IEnumerator WalkAfter(float wait)
    {
        yield return Wait.Seconds(wait);
        StartWalking();
    }

    public void Jump()
    {
        if (RB == null) return;
        isJump = true;
        RB.IsKinematic = false;
        RB.Velocity = Vector2.Zero;
        RB.AddForce(new Vector2(0, JumpImpulse), ForceMode.Impulse);
    }

    public void MeleeAttack()
    {
        if (meleeData.Count == 0) return;
        onMelee = true;
        var hit = meleeData[meleeIndex % meleeData.Count];
        meleeIndex++;
        PlayAnimation("CO" + meleeIndex);
        _combo = StartRoutine(Hit(hit));
    }

    private IEnumerator Hit(ComboProperty hit)
    {
        yield return Wait.Seconds(hit.clientVariables.hitAtTime);
        // The lunge of the blow before ends as this one lands.
        RB?.SetVelocityX(0);
        var target = PhysicsWorld.Of(Host).BoxCast(Centre, boxCollider?.Size ?? new Vector2(0.4f, 1), 0, new Vector2(direction, 0), raycastDistance, whatsCollider).Collider;
        if (target == null)
        {
            FinishCombo();
            yield break;
        }
        Strike(target, hit);
        if (!onTeste && RB != null)
        {
            RB.IsKinematic = false;
            RB.AddForce(new Vector2(direction * force, 0), ForceMode.Impulse);
        }
        if (meleeIndex > 2)
        {
            if (onTeste)
            {
                meleeIndex = 0;
                yield break;
            }
            FinishCombo();
            yield return Wait.Seconds(AfterCombo);
            StartWalking();
            yield break;
        }
        yield return Wait.Seconds(NextHit);
        MeleeAttack();
    }

    /// <summary>The blow on what it reached: the online fighter's bot damage, or a push of the offline one unless it guards.</summary>
    private void Strike(Collider2D target, ComboProperty hit)
    {
        var online = target.SceneObject.GetComponentInParent<ControllerCollider>();
        if (online != null)
        {
            online.OnBotDamage(hit);
            return;
        }
        var offline = target.SceneObject.GetComponentInParent<SimplePlayerController>();
        if (offline == null) return;
        bool guarded = offline.Defending;
        if (!guarded) offline.Transform.Position += new Vector2(0.1f * direction, 0);
        OnStrike?.Invoke(offline, guarded);
    }

    private void FinishCombo()
    {
        if (RB != null)
        {
            if (onGround)
            {
                RB.Velocity = Vector2.Zero;
                RB.IsKinematic = true;
            }
            else RB.IsKinematic = false;
        }
        meleeIndex = 0;
        onMelee = onTeste = false;
    }

    /// <summary>A hit taken: during a combo it only lifts the enemy; otherwise it turns to the attacker, is pushed and walks again after landing.</summary>
    public void DoDamage(ComboProperty comboProperty, Vector2 sender)
    {
        if (onMelee)
        {
            onTeste = true;
            if (RB != null)
            {
                RB.Velocity = Vector2.Zero;
                RB.IsKinematic = true;
            }
            Transform.Position += new Vector2(0, 0.1f);
            return;
        }
        StopRoutine(_combo);
        StopRoutine(_recovery);
        direction = sender.X < Transform.Position.X ? -1 : 1;
        Transform.LocalScale = new Vector2(direction, 1);
        PlayAnimation("DA");
        Updates.Remove(Move);
        var settings = comboProperty.damageProperty.DamageSettings;
        if (settings.Active)
        {
            _recovery = StartRoutine(Recover(settings.Cooldown));
            if (RB != null)
            {
                RB.IsKinematic = false;
                RB.Velocity = Vector2.Zero;
                RB.AddForce(settings.Force * new Vector2(settings.Offset.X * -direction, settings.Offset.Y), settings.ForceMode);
            }
        }
        onGroundEvent = null;
        StopRoutine(_action);
        onGroundEvent += () => _action = StartRoutine(AfterLanding());
    }

    private IEnumerator Recover(float cooldown)
    {
        yield return Wait.Seconds(cooldown);
        PlayAnimation("I");
        Updates.Remove(Move);
    }

    private IEnumerator AfterLanding()
    {
        yield return Wait.Seconds(LandingWait);
        StartWalking();
    }

    public void PlayAnimation(string trigger) => lastTrigger = trigger;
}
