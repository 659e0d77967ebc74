using System.Collections;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Newtonsoft.Json;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// The owner's technique controller: a slot press becomes a cast. It checks and pays the costs, plays the
/// intro, waits, announces the cast, creates the pooled object, runs the side effects on the fighter
/// (forced walking, flight, energy drain, pivot, helper figure) and finishes the technique when its
/// object ends, a callback fires or the fighter is hit. Steps other players must see go through the hub.
/// </summary>
public partial class ControllerTechnique : BaseControllerTechnique
{
    /// <summary>Seconds between the announcement and the object's creation.</summary>
    public const float AnnounceLead = 0.1f;

    /// <summary>Seconds a forced walk lasts at most.</summary>
    public const float ForcedWalkTime = 2f;

    public const float ZButtonCooldown = 15f;

    public PlayerInstance? _instance;
    public TechniqueCustomObject? techniqueObject;
    public BaseTechniqueProperty? _tempCharacterTechniqueProperty;
    public TechniqueBehavior? techniqueBehavior;
    public BaseTechniqueShape? _tempShape;
    public List<TechniqueAnimation>? _tempTechniqueAnimations;
    public int techniqueAnimationIndex;
    public List<int> _tempTechniqueColors = new();
    public int tempRendererVersion;
    public int targetDirection = 1;
    public Vector2 instantiateOffset;
    public Vector2 pivotPosition;
    public Vector2 moveDirection;
    public Vector2 moveDirectionReference;
    public UserTechniqueData? userTechniqueData;
    /// <summary>Sequence number of announced casts: the first announced cast carries 2.</summary>
    public int networkTechniqueIndex = 1;
    public readonly List<TechniqueComponent> instantiateData = new();
    public CharacterHelper? characterHelper;
    public CustomPivot? userPivot;
    public bool finishTechniqueByRPC;
    public Action? onTechniqueCallback, onCallback, onFinishTechniqueCallback, onFinishTechniqueAdditionalEvents, onFinishEvent;
    public bool OnTechniqueColliderEvent { get; set; }
    public readonly List<(int Slot, Action? Action)> overrideClickEvents = new();
    public readonly List<TechniqueEvent> techniqueEvent = new();
    public CustomEasyUpdate? automaticEnergyUpdate;
    public float automaticChargeValue;
    public bool automaticChargingRegistred;
    public bool onAutomaticFly;
    public Routine? rounetine;

    private Routine? _intro;

    /// <summary>Effect sprites currently shown on the fighter.</summary>
    public readonly List<Kelvorn.Game.Look.Outfit.ShapeRendererController> shapeRendererControllers = new();
    protected Routine? _delayed;

    protected PlayerInstance P => _instance!;

    protected ITechniqueMessages? Net => P.NetworkPlayer as ITechniqueMessages;

    public override void Configure(PlayerInstance instance)
    {
        _instance = instance;
        // The server's word that the fighter fell ends whatever it was casting.
        if (instance.NetworkPlayer is Kelvorn.Game.Net.RPCS hub) hub.Died += Dispose;
    }

    /// <summary>The technique on a slot, resolved against the fighter's body.</summary>
    public TechniqueCustomObject? GetTechniqueBySlot(int slot) => EquippedTechniques.BySlot(P, slot);

    public override void InputTechnique(int slot)
    {
        if (_instance == null) return;
        var p = P;
        p.OnTechnique = true;
        bool consumed = false;
        for (int i = overrideClickEvents.Count - 1; i >= 0; i--)
        {
            if (overrideClickEvents[i].Slot != slot) continue;
            var action = overrideClickEvents[i].Action;
            overrideClickEvents.RemoveAt(i);
            action?.Invoke();
            consumed = true;
        }
        if (consumed)
        {
            p.OnTechnique = false;
            return;
        }
        techniqueObject = GetTechniqueBySlot(slot);
        _tempCharacterTechniqueProperty = techniqueObject?.Settings;
        switch (_tempCharacterTechniqueProperty)
        {
            case CharacterTechniqueConfig config when config.techniques.Count > 0:
                Cast(config);
                break;
            case AttributeTechniqueProperty attribute:
                AttributeTechnique(attribute);
                break;
            default:
                p.OnTechnique = false;
                break;
        }
    }

    public override void OutputTechnique(int slot)
    {
        int i = techniqueEvent.FindIndex(e => e.techniqueId == slot);
        if (i < 0 || techniqueEvent[i].onEvent == null) return;
        var e = techniqueEvent[i];
        techniqueEvent.RemoveAt(i);
        e.onEvent!.Invoke();
    }

    /// <summary>Ground, energy and stamina checks of a cast; nothing is paid here.</summary>
    public virtual bool CanExecuteTechnique(TechniqueBehavior behavior)
    {
        var p = P;
        if (behavior.communSettings.onGround && !p.Grounded) return false;
        float energy = p.Stats?.Find(StatType.Energy)?.Current ?? 0;
        float stamina = p.Stats?.Find(StatType.Stamina)?.Current ?? 0;
        return TechniqueRules.CanAfford(energy, stamina, behavior);
    }

    private void Cast(CharacterTechniqueConfig config)
    {
        var (shape, behavior, offset) = config.GetTechnique(0);
        _tempShape = shape;
        techniqueBehavior = behavior;
        _tempTechniqueAnimations = config.GetAnimation(CharacterTechniqueConfig.IntroPhase);
        if (shape == null || !CanExecuteTechnique(behavior))
        {
            P.OnTechnique = false;
            return;
        }
        if (P.onDash || P.onDashReverse) P.ControllerDash?.StopDashInstantly(false);
        RequestSingleTechnique(offset, config);
    }

    private void RequestSingleTechnique(Vector2 offset, CharacterTechniqueConfig config)
    {
        var p = P;
        var behavior = techniqueBehavior!;
        techniqueAnimationIndex = 0;
        (_tempTechniqueColors, tempRendererVersion) = GetTechniqueColor(config.id);
        var settings = behavior.instantiateSettings;
        int facing = p.ControllerTransform?.Direction ?? 1;
        targetDirection = settings.usePlayerDirection ? facing : settings.targetDirection is 1 or -1 ? settings.targetDirection : 1;
        instantiateOffset = offset;
        var spawn = TechniquePooling.TechniquePosition(offset, p.Transform.Position, targetDirection);
        if (behavior.communSettings.targetFloor)
        {
            if (FloorBelow(spawn, behavior, out var floor) is not true)
            {
                RequestFinishTechnique(false);
                return;
            }
            spawn = floor;
        }
        pivotPosition = spawn;

        float angle = 0;
        var renderer = behavior.techniqueRenderer;
        if (renderer.rotateBeforeExecute)
        {
            angle = renderer.rotateBeforeExecuteAngle;
            TurnOnPivot(new Vector2(offset.X * facing, offset.Y), angle, facing);
        }
        else if (renderer.rotateByJoystickAngle)
        {
            bool grounded = p.Grounded;
            angle = grounded ? 0 : TechniqueRules.CastAngle(JoystickAngle());
            RequestHelper();
            TurnOnPivot(grounded ? Vector2.Zero : new Vector2(offset.X * facing, offset.Y), angle, facing);
        }
        else RequestHelper();

        moveDirection = GetTechniqueMovement(behavior.movementSettings, targetDirection, renderer.rotateByJoystickAngle);
        userTechniqueData = new UserTechniqueData(spawn, behavior, _tempShape, tempRendererVersion, moveDirection, targetDirection, angle, _tempTechniqueColors);

        _intro?.Stop();
        _intro = StartRoutine(Intro());
        float delay = 0;
        if (_tempTechniqueAnimations != null) foreach (var step in _tempTechniqueAnimations) delay += step.Time;

        OnExecuteTechnique(behavior);
        AfterStart(delay, config);
    }

    /// <summary>What follows the start: the delayed execution, except for charge techniques and in the hunt kind.</summary>
    protected virtual void AfterStart(float delay, CharacterTechniqueConfig config)
    {
        if (!P.Rules.IsHunt && !techniqueBehavior!.techniqueOptions.ChargeTechnique) _delayed = StartRoutine(DelayedExecution(delay, config));
    }

    /// <summary>Payment, after every check and the floor search: the body stops, energy and stamina are consumed.</summary>
    protected virtual void OnExecuteTechnique(TechniqueBehavior behavior)
    {
        var p = P;
        p.ControllerRigidbody?.ForceKinemactic("Technique");
        p.ControllerMovement?.ExternalStop();
        p.Stats?.Find(StatType.Energy)?.Consume(behavior.EnergyCost);
        // Stamina goes through the stamina controller, which lowers the cost by the breath upgrade.
        float stamina = behavior.StaminaCost;
        if (p.ControllerStamina is { } controller)
        {
            if (stamina > 0) controller.Consume(ref stamina);
            controller.PauseRegeneration();
        }
        else if (stamina > 0) p.Stats?.Find(StatType.Stamina)?.Consume(stamina);
        p.OnTechniqueAnimation = true;
    }

    /// <summary>The weighted pick of colours and look version: the slot's own (weight 1) unless the transformation ignores them, and the transformation's.</summary>
    private (List<int> Colors, int RendererVersion) GetTechniqueColor(int techniqueId)
    {
        var own = techniqueObject;
        var options = new List<WeightedValue<(List<int>, int)>>();
        var transformation = CurrentTransformation();
        var (ignoreBase, weighted) = transformation?.GetColorSettings(techniqueId) ?? (false, null);
        if (!ignoreBase) options.Add(new WeightedValue<(List<int>, int)>((own?.colors ?? new List<int>(), -1), 1));
        if (weighted != null) options.AddRange(weighted);
        if (options.Count == 0) return (own?.colors ?? new List<int>(), own?.rendererVersion ?? 0);
        var (colors, version) = KelvornMath.GetRandomValue(options);
        return (colors ?? new List<int>(), version == -1 ? own?.rendererVersion ?? 0 : version);
    }

    private Kelvorn.Game.Look.Loadout.CharacterTransformation? CurrentTransformation()
    {
        var p = P;
        var line = p.Configuration?.BaseCharacter?.GetTransformationLine(p.TransformationController?.TransformationId ?? 0);
        if (line == null || line.transformations.Count == 0) return null;
        int index = p.TransformationController?.TransformationIndex ?? 0;
        return line.transformations.Find(t => t.index == index);
    }

    /// <summary>The aim: the on-screen joystick's angle, else the up and down keys toward the facing side, else straight.</summary>
    private float JoystickAngle()
    {
        var stick = SceneServices.Find<JoystickController>(Host);
        if (stick?.joystick != null && stick.Pressed) return MathF.Atan2(stick.joystick.Vertical, stick.joystick.Horizontal) * 180f / MathF.PI;
        int vertical = SceneServices.Find<FighterKeyboard>(Host)?.Vertical ?? 0;
        if (vertical == 0) return 0;
        bool right = (P.ControllerTransform?.Direction ?? 1) > 0;
        return vertical > 0 ? (right ? 45 : 135) : (right ? -45 : -135);
    }

    public static Vector2 GetTechniqueMovement(TechniqueMovementSettings settings, int direction, bool byJoystick)
    {
        var d = settings.moveDirection;
        d.X += settings.randomX.Sample();
        d.Y += settings.randomY.Sample();
        if (byJoystick) return new Vector2(direction, 0);
        if (settings.usePlayerDirection) d.X *= direction;
        return d;
    }

    /// <summary>The floor below a point, raised by the shape's floor offset; false on no floor, null-like on a deadly floor.</summary>
    private bool? FloorBelow(Vector2 from, TechniqueBehavior behavior, out Vector2 point)
    {
        point = from;
        var world = PhysicsWorld.Of(Host);
        var c = behavior.communSettings;
        var hit = world.Raycast(from, new Vector2(0, -1), c.raycastDistance, c.layerMask == 0 ? FighterLayers.GroundMask : c.layerMask);
        if (!hit) return false;
        if (hit.SceneObject!.Layer == world.Layers.NameToLayer(FighterLayers.DeathName))
        {
            Log.Write("Hit death");
            return false;
        }
        point = hit.Point + new Vector2(0, _tempShape?.collider.FloorOffset() ?? 0.05f);
        return true;
    }

    private void TurnOnPivot(Vector2 local, float angle, int facing)
    {
        var p = P;
        var pivot = PivotPooling.Of(Host).RequestPivot(local, p.Transform);
        userPivot = pivot;
        PivotPooling.Attach(pivot, p.ControllerTransform?.RendererObject);
        pivot.pivot!.LocalRotation = angle * facing;
        Net?.SyncRotation(pivot.pivot.LocalPosition, angle, facing);
    }

    private void RequestHelper()
    {
        if (techniqueObject == null || techniqueObject.helperId == -1 || characterHelper != null) return;
        var p = P;
        characterHelper = CharacterHelperPooling.Of(Host).Pool(p.Transform.Position, p.ControllerTransform?.Direction ?? 1);
        characterHelper.Transform.SetParent(p.ControllerTransform?.RendererObject ?? p.Transform, false);
        characterHelper.SetPosition(Vector3.Zero, p.ControllerTransform?.Direction ?? 1);
    }

    private IEnumerator Intro()
    {
        var steps = _tempTechniqueAnimations;
        while (steps != null && techniqueAnimationIndex < steps.Count)
        {
            var step = steps[techniqueAnimationIndex];
            DelegateHandler.ExecuteMovementDelagate(Movement.Energy);
            PlayStep(step);
            Net?.SyncAnimation(step.Hash, TechniqueFxSprites.Json(step.fxs, _tempTechniqueColors), step.EnableAura, JsonConvert.SerializeObject(_tempTechniqueColors), tempRendererVersion);
            yield return new WaitForSeconds(step.Time);
            techniqueAnimationIndex++;
        }
    }

    /// <summary>Plays a step's trigger and shows its effect sprites on the fighter.</summary>
    protected void PlayStep(TechniqueAnimation step)
    {
        P.Animation?.Play(step.Hash);
        TechniqueFxSprites.Show(shapeRendererControllers, step.fxs, _tempTechniqueColors, P.ControllerTransform?.RendererObject);
    }

    /// <summary>The Z button: the attribute flow runs, and the next Z press only cancels it; the button comes back after 15 s.</summary>
    private void AttributeTechnique(AttributeTechniqueProperty property)
    {
        var p = P;
        p.OnTechnique = false;
        property.Execute(p);
        overrideClickEvents.Add((4, () => property.CancelTechnique(p, null)));
        StartRoutine(ZButtonBack());
    }

    /// <summary>True while the Z button waits its cooldown.</summary>
    public bool ZButtonDisabled { get; private set; }

    /// <summary>The HUD's Z button goes off when the attribute flow runs and on again after its cooldown.</summary>
    public event Action<bool>? ZButtonChanged;

    private IEnumerator ZButtonBack()
    {
        ZButtonDisabled = true;
        ZButtonChanged?.Invoke(false);
        yield return new WaitForSeconds(ZButtonCooldown);
        ZButtonDisabled = false;
        ZButtonChanged?.Invoke(true);
    }
}
