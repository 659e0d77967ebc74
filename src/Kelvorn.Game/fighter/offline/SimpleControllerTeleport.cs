/*
 * Carries out a teleport in timed steps. Teleport looks for a wall, lets Target choose the landing
 * point at once, switches layer and schedules TeleportToPosition. That moves the fighter and calls
 * Finish, either directly or after the exit animation's delay. OnTeleport holds until Finish,
 * which also restores the layer and picks the next action; BlockAdditionalInput is cleared by
 * Finish or by the end of the cooldown, whichever comes first.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The offline fighter's teleport: a jump of two units forward, onto the floor ahead, in front of a wall
/// or onto a low one. The fighter spends the 0.16 s of the vanish on the teleport layer and returns to its
/// own layer when it reappears.
/// </summary>
public class SimpleControllerTeleport : Behaviour
{
    public const float Delay = 0.16f;
    public const float ExitTime = 0.12f;
    public const float FloorRay = 20;
    public const float NearTerrain = 0.2f;
    public const float WallGap = 0.21f;
    public const float Lift = 0.05f;
    public const int StartSound = 14, EndSound = 15;

    public SimplePlayerController? instance;
    public int teleportMask = FighterLayers.GroundMask;
    public Vector2 raycastOffset = new(0.3f, 0);
    public float raycastDistance = 2;
    public TeleportProperty? property;
    public CooldownConfig cooldown = new(0.3f, 0.3f, 1);

    /// <summary>
    /// The layer to return to; -1 means it has not been recorded yet.
    /// </summary>
    private int _ownLayer = -1;
    private PhysicsWorld? _world;

    public Action? OnTeleportComplete { get; set; }

    private PhysicsWorld World => _world ??= PhysicsWorld.Of(Host);

    protected override void Awake() => cooldown.Configure(OnCooldownFinished);

    public void TeleportToForward() => Teleport(instance!.Facing);

    public void Teleport(int direction)
    {
        var p = instance!;
        var origin = (p.simpleControllerTransform?.RaycastObject ?? Transform).Position;
        var wall = RaycastHandler.VerticalRaycast(World, new Vector2(origin.X + raycastOffset.X * direction, origin.Y), new Vector2(direction, 0), raycastDistance, teleportMask);
        p.AuxiliarButtonPressed = false;
        p.OnTeleport = true;
        // Holds an airborne fighter still, so it does not fall during the vanish.
        if (!p.Grounded) p.simpleRigidbodyController?.ForceKinemactic("Teleport");
        if (p.DirectionHeld) p.simpleControllerMovement?.ExternalStop();
        // Chosen before the vanish, so stick movement during the delay does not change the
        // destination.
        var target = Target(origin, direction, wall, p.Joystick);

        // Recorded only once, so a teleport begun while still on the teleport layer cannot store
        // that layer as the fighter's own.
        if (_ownLayer < 0) _ownLayer = SceneObject.Layer;
        SceneObject.Layer = FighterLayers.Teleporting;
        if (property != null)
        {
            if (!string.IsNullOrEmpty(property.introAnimationHash)) p.controllerAnimation?.PlayAnimation(property.introAnimationHash);
            if (property.fadeInEffect != null) Fade(property.fadeInEffect, Transform.Position);
        }
        p.PlaySound(StartSound, 0.5f);
        p.ExecuteAfterTime(Delay, () => TeleportToPosition(target));
        var update = p.controllerUpdate;
        // The same cooldown object is reused, so it is added only when the list does not already
        // hold it.
        if (update != null && !update.cooldownList.Contains(cooldown)) update.AddCooldown(cooldown);
        p.BlockAdditionalInput = true;
    }

    /// <summary>
    /// Where a teleport from the ray origin lands. No wall within reach: on the floor below the point ahead
    /// (or at that point, aimed up in the open). A wall: in front of it when the rising ray meets it too,
    /// else on top of it, kept clear of the next wall.
    /// </summary>
    public Vector2 Target(Vector2 origin, int direction, RaycastInfo? wall, JoystickController? joystick)
    {
        var world = World;
        float d = direction;
        float reach = raycastDistance;
        if (wall is not { } w)
        {
            // From an origin of (0, 1) facing right, the point ahead is (2, 1); with a floor at
            // height 0 and a level aim the result is (2, 0).
            var ahead = origin + new Vector2(d, 0) * reach;
            var floor = RaycastHandler.DirectionalRayCast(world, ahead, -Vector2.UnitY, FloorRay, teleportMask);
            if (!floor) return ahead;
            // With no stick (the keyboard) the aim is level.
            float vertical = joystick?.JoystickY ?? 0;
            if (!IsDeath(floor) && vertical < 0.1f) return new Vector2(ahead.X, floor.Point.Y);
            // Reached when aiming up or above a death layer: the fighter stays at the point ahead
            // unless terrain lies within 0.2 of it, in which case it goes to the floor height.
            return RaycastHandler.RaycastAtPosition2D(world, ahead, NearTerrain, teleportMask) ? new Vector2(ahead.X, floor.Point.Y) : ahead;
        }
        if (RaycastHandler.DirectionalRayCast(world, origin, new Vector2(d, 1), reach, teleportMask))
        {
            // Backs off from the wall on the side the fighter came from: a wall hit at x 1.5
            // facing right gives 1.29. When a floor is found below, the fighter is put 0.05 above
            // it.
            var before = new Vector2(w.Point.X - WallGap * d, w.Point.Y);
            return RaycastHandler.GetFloorPosition(world, before, teleportMask) is { } below ? below + new Vector2(0, Lift) : before;
        }
        // Normalizing keeps the diagonal two units long, so the point is about 1.41 forward and
        // 1.41 up; the ray down from there finds the top of the low wall.
        var over = origin + Vector2.Normalize(new Vector2(d, 1)) * reach;
        var top = RaycastHandler.DirectionalRayCast(world, over, -Vector2.UnitY, FloorRay, teleportMask);
        if (!top) return over;
        if (IsDeath(top)) return new Vector2(over.X, w.Point.Y);
        var q = top.Point;
        // Starts 0.1 above the top, so the sideways ray runs over that surface and meets only what
        // rises from it.
        var next = RaycastHandler.DirectionalRayCast(world, new Vector2(q.X, q.Y + 0.1f), new Vector2(d, 0), RaycastHandler.FloorProbeLength, teleportMask);
        float gap = next ? MathF.Abs(next.Point.X - q.X) : float.PositiveInfinity;
        // A next wall 0.12 away gives 0.2 - 0.12 + 0.05 = 0.13, and stepping back that far leaves
        // a gap of 0.25. Without a next wall the gap is infinite and the shift is 0.
        float h = gap < NearTerrain ? NearTerrain - gap + Lift : 0;
        return new Vector2(q.X - h * d, q.Y + Lift);
    }

    public void TeleportToPosition(Vector2 position)
    {
        var p = instance!;
        Transform.Position = position;
        if (property != null)
        {
            if (property.fadeOutEffect != null) Fade(property.fadeOutEffect, position);
            if (!string.IsNullOrEmpty(property.exitAnimationHash))
            {
                p.controllerAnimation?.PlayAnimation(property.exitAnimationHash);
                // Finish waits for the exit animation, so the fighter keeps the teleport layer and
                // its flags until then.
                p.ExecuteAfterTime(ExitTime, Finish);
                return;
            }
        }
        Finish();
    }

    private void Finish()
    {
        var p = instance!;
        // Probes the ground afresh, because p.Grounded is updated only in the physics step and may
        // still describe the place the fighter left. A missing jump controller counts as airborne.
        if (!(p.controllerJump?.Grounded() ?? false)) p.simpleRigidbodyController?.SetKinematic(false, "Teleport");
        p.BlockAdditionalInput = false;
        p.PlaySound(EndSound, 0.5f);
        p.OnTeleport = false;
        if (_ownLayer >= 0) SceneObject.Layer = _ownLayer;
        OnTeleportComplete?.Invoke();
        // A held block wins over a held direction; with neither, the fighter rests on the ground
        // or falls.
        if (p.IsBlockButtonPressed) p.controllerDefense?.Defense();
        else if (!p.ResumeWalking()) p.RestOrFall("J2", "Teleport Complete");
    }

    private bool IsDeath(PhysicsHit hit) => hit.Collider != null && World.Layers.LayerToName(hit.Collider.SceneObject.Layer) == FighterLayers.DeathName;

    private void Fade(EffectProperty effect, Vector2 at) => SceneServices.Find<EffectPooling>(Host)?.RequestEffect(effect, at.X, at.Y, 1, 0);

    private void OnCooldownFinished()
    {
        var p = instance;
        if (p == null) return;
        // Taken out of the list so that the next teleport can add it again.
        p.controllerUpdate?.RemoveCooldown(cooldown);
        p.BlockAdditionalInput = false;
    }
}
