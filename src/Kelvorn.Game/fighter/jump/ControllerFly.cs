/*
 * Runs two kinds of flight for one fighter. RequestFly starts the player's own: it registers this
 * object with ControllerUpdate, and EasyUpdate then spends energy and sets the velocity until
 * StopFly or ExternalStop ends it. ForceFly starts a technique's: it registers a CustomEasyUpdate
 * that calls AutomaticMovement, and ExternalFlyStop removes it. Both share updateStarted, and
 * neither registers an update while it is set.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The player's flight (energy drain, lift at FlySpeed, sideways at the movement speed) and the
/// automatic flight techniques drive. A per-frame client of the fighter's dispatcher only while it flies.
/// </summary>
public class ControllerFly : Behaviour, IEasyUpdate
{
    public const string FlyWithoutMovementAnimationHash = "F";
    public const string FlyOnMovementAnimationHash = "DA2";
    public const float StartEnergy = 1;

    public PlayerInstance? _instance;
    public bool updateStarted;
    public CustomEasyUpdate? automaticMovement;
    private StatResource? _drained;

    public string FlyWithoutMovementAnimation => FlyWithoutMovementAnimationHash;
    public string FlyOnMovementAnimation => FlyOnMovementAnimationHash;

    private StatResource? Energy => _instance?.Stats?.Find(StatType.Energy);

    public void RequestFly()
    {
        var p = _instance!;
        var energy = Energy;
        // The threshold guards only the start; once in the air, the flight may drain the energy
        // below it.
        if (energy == null || !energy.IsGreaterThan(StartEnergy)) return;
        p.fly = true;
        p.ControllerRigidbody?.ConfigureOnFly(true);
        p.Animation?.SyncedAnimation(p.IsDirectionPressed ? FlyOnMovementAnimationHash : FlyWithoutMovementAnimationHash);
        // Drops the subscription of an earlier start, so repeated requests do not stack StopFly on
        // one depletion.
        Unsubscribe();
        energy.OnDepleted += StopFly;
        // Kept so the handler is later removed from this same stat object, even if Energy then
        // finds another.
        _drained = energy;
        RegisterUpdate();
    }

    public void EasyUpdate()
    {
        var p = _instance!;
        float dt = Host.Time.DeltaTime;
        // A paused or zero-length frame spends nothing and is not a reason to land.
        if (!(dt > 0)) return;
        var energy = Energy;
        // The cost scales with frame time: a FlyEnergyRate of 10 and a DeltaTime of 0.02 spend
        // 0.2.
        if (energy == null || !energy.Consume(p.Attributes!.FlyEnergyRate * dt))
        {
            StopFly();
            return;
        }
        if (!p.fly) return; // the drain emptied the energy and ended the flight
        p.ControllerRigidbody?.SetVelocity(p.Attributes.MovementSpeed * (p.ControllerMovement?.Direction ?? 0), p.Attributes.FlySpeed);
    }

    public void RequestStopFly() => StopFly();

    public void StopFly()
    {
        var p = _instance!;
        Unsubscribe();
        updateStarted = false;
        p.fly = false;
        p.ControllerRigidbody?.ConfigureOnFly(false);
        p.ControllerUpdate?.RemoveUpdate(this);

        // A direction still held resumes the walk, asked in the order joystick, right, left; idle
        // or an airborne pose plays only when none is held.
        var joystick = SceneServices.Find<JoystickController>(Host);
        var move = p.ControllerMovement;
        if (joystick is { Pressed: true }) move?.DoMovement(joystick.GetDirection(), false);
        else if (p.RightButtonPressed) move?.DoMovement(1, false);
        else if (p.LeftButtonPressed) move?.DoMovement(-1, false);
        else
        {
            var anim = p.Animation;
            if (anim == null) return;
            if (p.Grounded) anim.PlayIdle();
            else
            {
                var jump = p.ControllerJump;
                bool remains = jump != null && jump.IsJumpAvailable;
                // The pose is 1 when jumps remain and an odd number is used, else 2. With two
                // jumps, CurrentJump 1 gives 1, and CurrentJump 2 gives 2 because none remain.
                anim.SyncedAnimation(ControllerAnimation.AirbornePose(remains && jump!.CurrentJump % 2 == 1 ? 1 : 2));
            }
        }
    }

    /// <summary>Ends the flight quietly, leaving movement and animation alone (dash, interactables, death).</summary>
    public void ExternalStop()
    {
        var p = _instance!;
        updateStarted = false;
        p.fly = false;
        p.ControllerRigidbody?.ConfigureOnFly(false);
        p.ControllerUpdate?.RemoveUpdate(this);
        // Without this, a later depletion would call StopFly and change movement and animation
        // after the quiet end.
        Unsubscribe();
    }

    /// <summary>Flies toward a direction for a technique: no energy cost, and the fly flag stays clear.</summary>
    public void ForceFly(Vector2 targetPosition)
    {
        var p = _instance!;
        automaticMovement = new CustomEasyUpdate(() => AutomaticMovement(targetPosition));
        p.ControllerRigidbody?.ConfigureOnFly(true);
        p.ControllerRigidbody?.SetKinematic(false, "ForceFly");
        if (!updateStarted)
        {
            p.ControllerUpdate?.InsertUpdate(automaticMovement);
            updateStarted = true;
        }
    }

    public void AutomaticMovement(Vector2 angle)
    {
        var p = _instance!;
        float speed = p.Attributes?.FlySpeed ?? 0;
        // The vertical part is doubled: (1, 1) at a FlySpeed of 5 gives (5, 10). The vector is not
        // normalised, so its length scales the speed.
        p.ControllerRigidbody?.SetVelocity(angle.X * speed, angle.Y * speed * 2);
    }

    public void ExternalFlyStop()
    {
        var p = _instance!;
        updateStarted = false;
        p.ControllerRigidbody?.ConfigureOnFly(false);
        if (automaticMovement != null) p.ControllerUpdate?.RemoveUpdate(automaticMovement);
    }

    public void RegisterUpdate()
    {
        if (updateStarted) return;
        _instance!.ControllerUpdate?.InsertUpdate(this);
        updateStarted = true;
    }

    private void Unsubscribe()
    {
        if (_drained == null) return;
        _drained.OnDepleted -= StopFly;
        _drained = null;
    }
}
