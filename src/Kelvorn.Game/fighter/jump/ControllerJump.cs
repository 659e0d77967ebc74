using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The owner's jumps: one per entry of the jump-speed list, each after a headroom test; with none left
/// the held jump becomes flight. The counter resets on every confirmed landing.
/// </summary>
public class ControllerJump : Behaviour
{
    public const float HeadroomFactor = 0.6f;
    public const float HeadroomTolerance = 0.01f;
    private static readonly string[] JumpStarts = { "Jump1", "Jump2" };

    public PlayerInstance? _instance;
    public string jumpAnimation = "Jump";
    public Action? OnJumpStarted;
    public Action? OnJumpFromGround;
    public Action<int>? OnJumpAnimationTrigger;
    public int currentJump;

    private readonly List<PhysicsHit> _hits = new();
    private LandingEvaluator? _subscribed;

    public Action? OnLanded { get; set; }
    public string JumpAnimation => jumpAnimation;
    public int CurrentJump => currentJump;

    /// <summary>"Jump1" or "Jump2" with the default prefix.</summary>
    public string JumpStart(int index) =>
        jumpAnimation == "Jump" ? JumpStarts[index <= 1 ? 0 : 1] : jumpAnimation + (index <= 1 ? "1" : "2");

    protected override void Awake() => _instance ??= GetComponent<PlayerInstance>();

    protected override void Start()
    {
        // After the root's own subscription, so the landing rules run before the counter resets.
        _subscribed = _instance?.LandingEvaluator;
        if (_subscribed != null) _subscribed.OnLandingConfirmed += HandleLanding;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnLandingConfirmed -= HandleLanding;
    }

    private int JumpCount => _instance?.Attributes?.JumpSpeed.Count ?? 0;

    public bool IsJumpAvailable => currentJump < JumpCount;

    public int GetAnimationJumpIndex() => currentJump == 0 ? 1 : IsJumpAvailable ? currentJump : 2;

    public void InputJump()
    {
        var p = _instance!;
        if (!IsJumpAvailable)
        {
            TryFly();
            return;
        }
        if (!HasHeadroom()) return;
        if (p.Grounded) OnJumpFromGround?.Invoke();
        Impulse(p);
        OnJumpStarted?.Invoke();
        OnJumpAnimationTrigger?.Invoke(currentJump % 2 == 1 ? 1 : 2);
    }

    /// <summary>A jump while a technique lets the fighter move: no headroom test, no dust.</summary>
    public void ForceJump()
    {
        if (!IsJumpAvailable) return;
        Impulse(_instance!);
        OnJumpStarted?.Invoke();
        OnJumpAnimationTrigger?.Invoke(1);
    }

    private void Impulse(PlayerInstance p)
    {
        p.onJump = true;
        p.ControllerRigidbody?.IncreaseVelocity(p.Attributes!.JumpSpeed[currentJump]);
        p.ControllerRigidbody?.SetKinematic(false, "Jump");
        currentJump++;
    }

    public void OutputJump()
    {
        if (_instance!.fly) _instance.ControllerFly?.StopFly();
    }

    public void TryFly()
    {
        var p = _instance!;
        if (p.Rules.CanFly && !p.OnCombat && p.Attributes is { CanFly: true }) p.ControllerFly?.RequestFly();
    }

    /// <summary>No solid ceiling within 0.6 of the capsule's height; one-way platforms above let the jump through.</summary>
    public bool HasHeadroom()
    {
        var capsule = GetComponent<CapsuleCollider2D>();
        if (capsule == null) return true;
        var p = _instance!;
        var world = PhysicsWorld.Of(Host);
        var pos = Transform.Position;
        // The resting capsule sinks a hair into what it stands on: cast a slightly smaller one from a hair higher.
        const float skin = 0.02f;
        var size = new Vector2(MathF.Max(capsule.Size.X - 2 * skin, skin), MathF.Max(capsule.Size.Y - 2 * skin, skin));
        var start = pos + capsule.Offset + new Vector2(0, skin);
        _hits.Clear();
        world.CapsuleCastAll(start, size, capsule.Direction, 0, Vector2.UnitY, HeadroomFactor * capsule.Size.Y, p.GroundDetector?.GroundLayer ?? FighterLayers.GroundMask, _hits);
        foreach (var hit in _hits)
        {
            if (hit.Collider == null) continue;
            if (!hit.Collider.IsOneWay) return false;
            if (hit.Point.Y - pos.Y <= HeadroomTolerance) return false;
        }
        return true;
    }

    /// <summary>Leaves exactly one jump (after an air dash with none left).</summary>
    public void InsertAdditionalJump() => currentJump = Math.Max(JumpCount - 1, 0);

    public void HandleLanding(Collider2D collider)
    {
        var p = _instance!;
        if (p.onJump || currentJump > 0)
        {
            p.onJump = false;
            currentJump = 0;
        }
        OnLanded?.Invoke();
    }

    public void Dispose() => Enabled = false;
}
