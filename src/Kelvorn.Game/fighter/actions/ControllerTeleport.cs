using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The owner's teleport: the fighter freezes and vanishes, and 0.16 s later reappears a short way ahead in
/// its facing. A few rays choose the spot so that it never lands inside a wall: with an open path it
/// goes 2 units on and drops to the ground below unless the player holds up; with a wall within 3 units
/// it goes over the wall diagonally, or stops just before it. Costs stamina and needs a little energy;
/// a one-second cooldown keeps the dash and teleport input closed.
/// </summary>
public class ControllerTeleport : BaseControllerTeleport
{
    public const float Vanish = 0.16f;
    public const float ExitDelay = 0.12f;
    public const float EnergyNeeded = 0.2f;
    /// <summary>The float just above 30: a stamina of exactly 30 is not enough.</summary>
    public const float StaminaCost = 30.000002f;
    public const float WallBackOff = 0.21f;
    public const float Lift = 0.05f;
    public const float Clearance = 0.2f;
    public const float DownProbe = 20f;
    public const float UpThreshold = 0.1f;
    public const int StartSound = 14, EndSound = 15;

    /// <summary>Layers the rays always consider beside the ground: death zones, branches and the rest of the scenery.</summary>
    public const int AlwaysMasked = (1 << 8) | (1 << 9) | (1 << 11) | (1 << 28) | (1 << 29);

    public float maxTeleportDistance = 3;
    public Vector2 raycastOffset = new(0.1f, 0);
    public float raycastDistance = 2;
    public TeleportProperty? teleportProperty;
    public int teleportMask = FighterLayers.GroundMask | AlwaysMasked;
    public CooldownConfig teleportCooldown = new(0.5f, 0.5f, 0.5f);
    public bool isTeleportEventEnabled;
    public PlayerInstance? instance;

    private int _layerBefore = -1;
    private Routine? _pending;

    /// <summary>The HUD's dash/teleport button: true when it is back on.</summary>
    public event Action<bool>? AdditionalButtonChanged;

    protected override void Awake() => instance ??= GetComponent<PlayerInstance>();

    public override void Configure(TeleportProperty property)
    {
        teleportProperty = property;
        teleportCooldown = new CooldownConfig(0.5f, 0.5f, 0.5f);
        teleportCooldown.Configure(OnCooldownFinished);
    }

    private void OnCooldownFinished()
    {
        var p = P;
        p.ControllerUpdate?.RemoveCooldown(teleportCooldown);
        p.BlockAdditionalInput = false;
        AdditionalButtonChanged?.Invoke(true);
    }

    private PlayerInstance P => instance ??= GetComponent<PlayerInstance>()!;

    private PhysicsWorld World => PhysicsWorld.Of(Host);

    public override bool CanUseTeleport()
    {
        var p = P;
        return p.HasEnoughEnergy(EnergyNeeded) && p.HasEnoughStamina(StaminaCost) && !p.onTeleport
               && (!p.Rules.HasGameStyle || p.Rules.AllowTeleport);
    }

    public override void InputTeleport(float direction)
    {
        var p = P;
        int facing = direction < 0 ? -1 : 1;
        if (p.onDash) p.ControllerDash?.StopDashInstantly(false);
        if (isTeleportEventEnabled) DelegateHandler.ExecuteTeleport(1);
        p.AuxiliarButtonPressed = false;
        p.onTeleport = true;
        if (!p.Grounded) p.ControllerRigidbody?.ForceKinemactic(nameof(InputTeleport));
        if (p.IsDirectionPressed) p.ControllerMovement?.ExternalStop();
        // The fighter leaves its layer first, so that the rays never meet its own body.
        _layerBefore = SceneObject.Layer;
        SceneObject.Layer = FighterLayers.Teleporting;
        var target = CalculateTeleportPosition(facing);
        var variant = teleportProperty;
        if (variant != null)
        {
            if (!string.IsNullOrEmpty(variant.introAnimationHash)) p.Animation?.SyncedAnimation(variant.introAnimationHash);
            if (variant.fadeInEffect != null)
            {
                var at = Transform.Position;
                SceneServices.Find<EffectPooling>(Host)?.RequestEffect(variant.fadeInEffect, at.X, at.Y, 1, 0);
                if (p.IsConnected) p.NetworkPlayer!.SyncTeleportEffect(variant.id, true);
            }
        }
        SceneServices.Find<SoundManager>(Host)?.PlaySound(StartSound, 1);
        StopRoutine(_pending);
        _pending = StartRoutine(After(Vanish, () => TeleportToPosition(target)));
        var update = p.ControllerUpdate;
        if (update != null && !update.cooldownList.Contains(teleportCooldown)) update.AddCooldown(teleportCooldown);
        teleportCooldown.ResetTimer();
        p.BlockAdditionalInput = true;
        AdditionalButtonChanged?.Invoke(false);
        if (!p.Rules.OnLobby && p.ControllerStamina is { } stamina)
        {
            float cost = StaminaCost;
            stamina.Consume(ref cost);
            stamina.ResumeRegeneration();
        }
    }

    private IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        _pending = null;
        then();
    }

    /// <summary>Where a teleport in that direction would put the fighter; where it stands when the rays find no floor.</summary>
    public Vector2 CalculateTeleportPosition(float direction)
    {
        var r = P.ControllerTransform?.RaycastObject?.Position ?? Transform.Position;
        var origin = new Vector2(r.X + raycastOffset.X * direction, r.Y);
        var hit = RaycastHandler.VerticalRaycast(World, origin, new Vector2(direction, 0), maxTeleportDistance, teleportMask);
        var target = hit is { } wall ? CalculateBlockedPathPosition(direction, origin, wall) : CalculateOpenPathPosition(direction, origin);
        return target ?? Transform.Position;
    }

    /// <summary>Two units on; down to the ground below unless the player holds up over it or it is a death zone. Null with no floor below.</summary>
    public Vector2? CalculateOpenPathPosition(float direction, Vector2 origin)
    {
        var p = origin + new Vector2(direction, 0) * raycastDistance;
        var ground = RaycastHandler.DirectionalRayCast(World, p, new Vector2(0, -1), DownProbe, teleportMask);
        if (!ground) return null;
        bool deathBelow = ground.Collider!.Layer == World.Layers.NameToLayer(FighterLayers.DeathName);
        if (!deathBelow && VerticalInput() < UpThreshold) return new Vector2(p.X, ground.Point.Y);
        if (RaycastHandler.RaycastAtPosition2D(World, p, Clearance, teleportMask)) return new Vector2(p.X, ground.Point.Y);
        return p;
    }

    /// <summary>Over the wall diagonally when there is room, else on the floor just before it. Null with no floor to stand on.</summary>
    public Vector2? CalculateBlockedPathPosition(float direction, Vector2 origin, RaycastInfo hitInfo)
    {
        var world = World;
        var diagonal = new Vector2(direction, 1);
        if (RaycastHandler.DirectionalRayCast(world, origin, diagonal, raycastDistance, teleportMask))
        {
            var floor = RaycastHandler.GetFloorPosition(world, new Vector2(hitInfo.Point.X - WallBackOff * direction, hitInfo.Point.Y), teleportMask);
            return floor is { } f ? new Vector2(f.X, f.Y + Lift) : null;
        }
        var n = diagonal.Length() > 0.00001f ? Vector2.Normalize(diagonal) : Vector2.Zero;
        var p = origin + n * raycastDistance;
        var down = RaycastHandler.DirectionalRayCast(world, p, new Vector2(0, -1), DownProbe, teleportMask);
        if (!down) return null;
        if (down.Collider!.Layer == world.Layers.NameToLayer(FighterLayers.DeathName)) return new Vector2(p.X, hitInfo.Point.Y);
        var g = down.Point;
        var ahead = RaycastHandler.DirectionalRayCast(world, new Vector2(g.X, g.Y + 0.1f), new Vector2(direction, 0), 100, teleportMask);
        float c = 0;
        if (ahead)
        {
            float d = MathF.Abs(ahead.Point.X - g.X);
            if (d < Clearance) c = Clearance - d + Lift;
        }
        return new Vector2(g.X - c * direction, g.Y + Lift);
    }

    /// <summary>The up/down input: the on-screen joystick's, else the keyboard's up and down keys; at rest with neither.</summary>
    private float VerticalInput()
    {
        var joystick = SceneServices.Find<JoystickController>(Host);
        if (joystick is { Pressed: true }) return joystick.JoystickY;
        return SceneServices.Find<FighterKeyboard>(Host)?.Vertical ?? 0;
    }

    public void TeleportToPosition(Vector2 position)
    {
        var p = P;
        if (p.Dead)
        {
            Cancel();
            return;
        }
        if (p.ControllerRigidbody?.RB is { } rb) rb.Position = position;
        else Transform.Position = position;
        if (p.IsConnected) p.NetworkPlayer!.TeleportToPosition(position);
        var variant = teleportProperty;
        if (variant == null)
        {
            OnTeleportComplete();
            return;
        }
        if (variant.fadeOutEffect != null) SceneServices.Find<EffectPooling>(Host)?.RequestEffect(variant.fadeOutEffect, position.X, position.Y, 1, 0);
        if (string.IsNullOrEmpty(variant.exitAnimationHash))
        {
            OnTeleportComplete();
            return;
        }
        p.Animation?.SyncedAnimation(variant.exitAnimationHash);
        _pending = StartRoutine(After(ExitDelay, OnTeleportComplete));
    }

    public void OnTeleportComplete()
    {
        var p = P;
        if (p.Dead)
        {
            Cancel();
            return;
        }
        bool grounded = p.GroundDetector?.HasGroundNow() ?? p.Grounded;
        if (!grounded) p.ControllerRigidbody?.SetKinematic(false, nameof(OnTeleportComplete));
        p.BlockAdditionalInput = false;
        FinalizeTeleport();
        RestoreLayer();
    }

    public void FinalizeTeleport()
    {
        SceneServices.Find<SoundManager>(Host)?.PlaySound(EndSound, 1);
        P.onTeleport = false;
        HandlePostTeleportMovement();
    }

    public void HandlePostTeleportMovement() => FighterMoves.NextMovement(P);

    /// <summary>
    /// Back on the fighter's own layer, unless something else (death) moved it off the teleport's layer
    /// meanwhile.
    /// </summary>
    private void RestoreLayer()
    {
        if (SceneObject.Layer == FighterLayers.Teleporting && _layerBefore >= 0) SceneObject.Layer = _layerBefore;
        _layerBefore = -1;
    }

    /// <summary>A teleport cut short (death, the fighter going away) still leaves the fighter on its own layer.</summary>
    public void Cancel()
    {
        StopRoutine(_pending);
        _pending = null;
        if (!P.onTeleport) return;
        P.onTeleport = false;
        RestoreLayer();
    }
}
