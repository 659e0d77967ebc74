using System.Collections;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The root of the tutorial's network-free fighter: the references to its controllers, the state flags
/// they set and the input gates read, and energy and soul points on a 0–10 scale. It exists only on this
/// device; nothing here sends or waits for a message.
/// </summary>
public class SimplePlayerController : Behaviour
{
    public const float MaxEnergy = 10;
    private const string RoutineTag = "offline fighter";

    public BaseHUDBar? userBar;
    public SimpleControllerMovement? simpleControllerMovement;
    public SimpleRigidbodyController? simpleRigidbodyController;
    public SimpleControllerTransform? simpleControllerTransform;
    public SimpleControllerJump? controllerJump;
    public SimpleControllerFly? simpleControllerFly;
    public SimpleControllerCharge? controllerCharge;
    public SimpleControllerTeleport? controllerTeleport;
    public SimpleControllerDefense? controllerDefense;
    public ControllerUpdate? controllerUpdate;
    public SimpleControllerAnimation? controllerAnimation;
    public SimpleControllerDash? controllerDash;
    public SimpleControllerStamina? controllerStamina;
    public SimpleControllerAudio? controllerAudio;
    public SimpleControllerCombat? controllerCombat;
    public SimpleControllerAttributes? controllerAttributes;

    public bool RightButtonPressed, LeftButtonPressed;
    public bool JumpButtonPressed, CombatButtonPressed, ChargeButtonPressed, IsBlockButtonPressed, AuxiliarButtonPressed;
    public bool Grounded;
    public bool OnJump;
    public bool Fly;
    public bool OnDash, OnDashReverse;
    public bool OnTeleport;
    public bool BlockAdditionalInput;
    public bool OnCombat;
    public bool Charging;
    public bool Defending;
    public bool OnTechnique;
    public float currentEnergy;
    public float ChargeSP;
    public Action? OnJumpEvent;

    // Nothing of this fighter sets these; a tutorial step may, and the gates honour them.
    public bool Dead { get; set; }
    public bool IgnoreDamage { get; set; }
    public bool OnDamage { get; set; }
    public bool OnDamageEffect { get; set; }
    public bool OnTransformation { get; set; }
    public bool OnCustomEffect { get; set; }
    public bool OnTechniqueTime { get; set; }
    public bool OnTechniqueCallback { get; set; }

    /// <summary>Energy, 0–10. Every write is announced first; a write below zero stores zero.</summary>
    public float ChargeEnergy
    {
        get => currentEnergy;
        set
        {
            float v = float.IsNaN(value) ? 0 : MathF.Max(0, value);
            SceneServices.Find<GlobalEventHandler>(Host)?.PlayerChargeEnergy(v);
            currentEnergy = v;
        }
    }

    protected override void Awake() => SceneServices.Find<GlobalEventHandler>(Host)?.PlayerOfflineControllerSpawn(this);

    /// <summary>Calls back after the seconds of scaled time, unless the fighter is gone by then.</summary>
    public Routine ExecuteAfterTime(float seconds, Action? callback) => Host.RoutineRunner.Start(After(seconds, callback), this, RoutineTag);

    private static IEnumerator After(float seconds, Action? callback)
    {
        yield return Wait.Seconds(seconds);
        callback?.Invoke();
    }

    /// <summary>The fighter's own layer is kept as it is; the tutorial has no teams.</summary>
    public void ConfigureUserLayer() { }

    /// <summary>The joystick is held, or a direction button is.</summary>
    public bool DirectionHeld => JoystickPressed || RightButtonPressed || LeftButtonPressed;

    public bool JoystickPressed => Joystick is { Pressed: true };

    public JoystickController? Joystick => SceneServices.Find<JoystickController>(Host);

    /// <summary>
    /// Walks on after an action: in the joystick's direction when it is held (with the walking animation),
    /// else right or left while that button is held. False when nothing asks to walk.
    /// </summary>
    public bool ResumeWalking(bool ignoreButtonAnimation = false)
    {
        var movement = simpleControllerMovement;
        if (movement == null) return false;
        var joystick = Joystick;
        if (joystick is { Pressed: true })
        {
            movement.DoMovement(joystick.GetDirection(), false);
            return true;
        }
        if (RightButtonPressed) movement.DoMovement(1, ignoreButtonAnimation);
        else if (LeftButtonPressed) movement.DoMovement(-1, ignoreButtonAnimation);
        else return false;
        return true;
    }

    /// <summary>On the ground: frozen in the idle pose; in the air: falling in the given pose.</summary>
    public void RestOrFall(string airborneTrigger, string origin)
    {
        if (Grounded)
        {
            simpleRigidbodyController?.ForceKinemactic(origin);
            controllerAnimation?.PlayAnimation(controllerAnimation.IdleAnimation);
        }
        else
        {
            simpleRigidbodyController?.SetKinematic(false, origin);
            controllerAnimation?.PlayAnimation(airborneTrigger);
        }
    }

    internal void PlaySound(int index, float volume) => SceneServices.Find<SoundManager>(Host)?.PlaySound(index, volume);

    internal void Effect(EffectType type, int index, System.Numerics.Vector2 at, int direction) =>
        SceneServices.Find<EffectPooling>(Host)?.RequestEffect(type, index, at.X, at.Y, direction);

    internal int Facing => simpleControllerTransform?.Direction ?? 1;
}
