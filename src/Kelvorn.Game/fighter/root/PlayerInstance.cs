/*
 * Runs the player's own fighter on this client: it holds the controllers, the action and button
 * flags they share, and the links to the stat bar, the room and the server hub. The spawner sets
 * the rules and the hub first, then Configure adds the controllers that depend on the rules, looks
 * up the landing components and subscribes to the stats. Start follows with the stat HUD, the
 * techniques and the room's experience messages. Confirmed landings flow from the evaluator
 * through HandleLanding to the resolver. Death ends the experience texts, and destruction also
 * releases the landing subscription and the Instance entry.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Backend.Client;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The owner's fighter: it takes the player's input through its gate, runs the local controllers and
/// sends its actions to the server. The action flags below are set by the controllers and read by the
/// gate; the button flags are set by the gate.
/// </summary>
public partial class PlayerInstance : BasePlayerInstance, IPlayerInputContext
{
    /// <summary>
    /// The owner's fighter of this client (of the host running now: two games in one process each have their
    /// own); cleared when that fighter is destroyed.
    /// </summary>
    public static PlayerInstance? Instance
    {
        // The fighter is kept as a service of the current host. With no current host, no
        // registered fighter or a destroyed one the result is null, so callers must check on each
        // use.
        get => Kelvorn.Engine.EngineHost.HasCurrent && Kelvorn.Engine.EngineHost.Current.TryGetService<PlayerInstance>(out var own) && own is { IsDestroyed: false } ? own : null;
        // Without a current host the assignment is dropped silently.
        private set { if (Kelvorn.Engine.EngineHost.HasCurrent) Kelvorn.Engine.EngineHost.Current.SetService(value); }
    }

    /// <summary>
    /// Filled by GetComponent in Start, later than the evaluators below, which Configure looks up;
    /// it is null until then.
    /// </summary>
    public ActionLockController? ActionLockController { get; private set; }
    public GroundDetector? GroundDetector { get; private set; }
    public LandingEvaluator? LandingEvaluator { get; private set; }
    public AirborneEvaluator? AirborneEvaluator { get; private set; }
    public LandingActionResolver? LandingActionResolver { get; private set; }
    public PlayerControllerInteractableHandler? PlayerInteractableHandler { get; private set; }

    /// <summary>The interactable zone the fighter stands in, or null; written by the fighter's hit detection.</summary>
    public Kelvorn.Game.World.BaseInteractableHandler? InteractableHandler { get; set; }

    /// <summary>
    /// The object template assigns most of these controllers while it builds the fighter.
    /// Techniques, charging, combat and stamina stay null until Configure adds them, because the
    /// first three depend on the rules.
    /// </summary>
    public PlayerCommand? _controller;
    public PlayerConfiguration? _configuration;
    public ControllerJump? _controllerJump;
    public ControllerMovement? _controllerMovement;
    public ControllerFly? _controllerFly;
    public ControllerBlock? _controllerBlock;
    public ControllerDeath? _controllerDeath;
    public ControllerDamage? _controllerDamage;
    public ControllerDash? _controllerDash;
    public BaseControllerTeleport? _controllerTeleport;
    public ControllerCollider? _collider;
    public ControllerUpdate? _controllerUpgrade;
    public BaseControllerCharging? _controllerCharging;
    public BaseControllerCombat? _controllerCombat;
    public BaseControllerTechnique? _controllerTechniques;
    public ControllerStamina? _stamina;
    /// <summary>
    /// Despite its name, raycastRadius serves as the ray's length in IsTouchingWall. The template
    /// supplies the probe and the layer mask.
    /// </summary>
    public GroundRaycast wallRaycast = new();

    public ControllerJump? ControllerJump => _controllerJump;
    public ControllerMovement? ControllerMovement => _controllerMovement;
    public ControllerFly? ControllerFly => _controllerFly;
    public BaseControllerCharging? ControllerCharging => _controllerCharging;
    public ControllerBlock? ControllerBlock => _controllerBlock;
    public BaseControllerCombat? ControllerCombat => _controllerCombat;
    public BaseControllerTechnique? ControllerTechnique => _controllerTechniques;
    public ControllerDeath? ControllerDeath => _controllerDeath;
    public ControllerUpdate? ControllerUpdate => _controllerUpgrade;
    public ControllerDamage? ControllerDamage => _controllerDamage;
    public ControllerDash? ControllerDash => _controllerDash;
    public BaseControllerTeleport? ControllerTeleport => _controllerTeleport;
    public ControllerCollider? ControllerCollider => _collider;
    public ControllerStamina? ControllerStamina => _stamina;

    // Action flags.
    public bool fly;
    public bool onJump;
    public bool canDash;
    public bool onTeleport;
    public bool onTechniqueAnimation;
    /// <summary>
    /// Written through OnTechnique, so that a change also reaches the server; setting the field
    /// directly would skip that message.
    /// </summary>
    private bool onTechnique;

    // Button flags.
    public bool jumpButtonPressed;
    public bool isWallSliding;
    public bool CombatButtonPressed;
    public bool BlockAdditionalInput;
    public bool BlockJumpInput;
    public bool OnTransformation;
    public bool AuxiliarButtonPressed;
    public bool ChargeButtonPressed;
    public bool RightButtonPressed;
    public bool LeftButtonPressed;
    public bool OnCombat;
    public bool OnTechniqueMovement;
    public bool OnBlock;
    public bool IsBlockButtonPressed;
    public float JumpApexY;
    public bool CanChargeST = true;

    /// <summary>
    /// Kept free of duplicates by RegisterInput, which adds a type only when it is absent; that is
    /// why a single Remove is enough to release it.
    /// </summary>
    public readonly List<InputType> inputData = new();
    /// <summary>
    /// Callbacks may shrink this list while TriggerCallback walks it, hence the backward walk and
    /// the index check there.
    /// </summary>
    public readonly List<TechniqueInputCallback> InputCallbackData = new();

    /// <summary>Energy training shows the charge aura for a time.</summary>
    public event Action<float, bool>? OnEnergyTrainEvent;
    public Action? OnMeleeEvent;
    /// <summary>When set, replaces the jump release.</summary>
    public Action? OnJumpEvent;
    public Action? OnBlockTriggerUP;

    public bool Fly { get => fly; set => fly = value; }
    public bool OnJump { get => onJump; set => onJump = value; }
    public bool CanDash { get => canDash; set => canDash = value; }
    public bool OnTeleport { get => onTeleport; set => onTeleport = value; }
    public bool JumpButtonPressed { get => jumpButtonPressed; set => jumpButtonPressed = value; }
    public bool OnTechniqueAnimation { get => onTechniqueAnimation; set => onTechniqueAnimation = value; }

    /// <summary>A technique runs. The server hears of it only on a change, and only while connected.</summary>
    public bool OnTechnique
    {
        get => onTechnique;
        set
        {
            // Returning on an equal value keeps repeated assignments, for example from a per-frame
            // update, from sending the same state again.
            if (value == onTechnique) return;
            onTechnique = value;
            // The local flag is already updated here, so the state holds offline too. The access
            // without a null check relies on IsConnected being true only when a hub exists.
            if (IsConnected) _networkPlayer!.SetTechniqueState(value);
        }
    }

    /// <summary>
    /// False as long as no ground detector has been found, which includes the time before
    /// Configure.
    /// </summary>
    public bool Grounded => GroundDetector != null && GroundDetector.IsGrounded;
    /// <summary>
    /// Holding the button is not enough: while ignoreDamage is set, the fighter does not count as
    /// charging.
    /// </summary>
    public bool IsCharging => ChargeButtonPressed && !ignoreDamage;
    /// <summary>
    /// Reads the held button and not OnBlock, so a landing action can see that the player wants to
    /// block before a block has begun.
    /// </summary>
    public bool IsDefending => IsBlockButtonPressed;

    /// <summary>
    /// Missing stats or a missing energy entry count as not enough, so a cost check before setup
    /// refuses the action instead of failing.
    /// </summary>
    public bool HasEnoughEnergy(float amount) => stats?.Find(StatType.Energy)?.HasEnough(amount) ?? false;

    public bool HasEnoughStamina(float amount) => stats?.Find(StatType.Stamina)?.HasEnough(amount) ?? false;

    /// <summary>
    /// Either direction button or the on-screen joystick will do; a scene without a joystick counts
    /// as not pressed.
    /// </summary>
    public bool IsDirectionPressed => RightButtonPressed || LeftButtonPressed || (SceneServices.Find<JoystickController>(Host)?.Pressed ?? false);

    /// <summary>A ray from the wall probe along the facing.</summary>
    public bool IsTouchingWall()
    {
        // Without a probe or a transform controller there is nothing to cast from, and the answer
        // is no wall.
        if (wallRaycast.probe == null || _controllerTransform == null) return false;
        var world = PhysicsWorld.Of(Host);
        // With the default length of 0.3 and the template's capsule half-width of 0.25, the ray
        // from the body's centre line reaches 0.05 past its side, so only a wall almost in contact
        // is found.
        return world.Raycast(wallRaycast.probe.Position, new Vector2(_controllerTransform.Direction, 0), wallRaycast.raycastRadius, wallRaycast.raycastLayer);
    }

    /// <summary>
    /// Rules must be set before this runs, since they choose the controller types, and
    /// base.Configure must leave stats in place, since they are read below without a null check.
    /// </summary>
    public override void Configure()
    {
        base.Configure();
        if (Rules.IsHunt)
        {
            // Both branches fill the same base-typed fields, so the code that uses them need not
            // know which kind of match runs.
            _controllerTechniques = SceneObject.AddComponent<NetworkControllerTechnique>();
            _controllerCharging = SceneObject.AddComponent<NetworkControllerCharging>();
            _controllerCombat = SceneObject.AddComponent<NetworkControllerCombat>();
        }
        else
        {
            _controllerTechniques = SceneObject.AddComponent<ControllerTechnique>();
            _controllerCharging = SceneObject.AddComponent<ControllerCharging>();
            _controllerCombat = SceneObject.AddComponent<ControllerCombat>();
        }
        // Every kind pays the air dash's and the teleport's stamina, the hunt kind included.
        _stamina = SceneObject.AddComponent<ControllerStamina>();
        _stamina.instance = this;
        // The last fighter configured under the current host becomes its Instance.
        Instance = this;
        PlayerInteractableHandler = GetComponent<PlayerControllerInteractableHandler>();
        GroundDetector = GetComponent<GroundDetector>();
        LandingEvaluator = GetComponent<LandingEvaluator>();
        AirborneEvaluator = GetComponent<AirborneEvaluator>();
        LandingActionResolver = GetComponent<LandingActionResolver>();
        // Paired with the removal in OnDestroy; a second call of Configure would subscribe twice
        // and resolve each landing twice.
        if (LandingEvaluator != null) LandingEvaluator.OnLandingConfirmed += HandleLanding;

        var energy = stats!.Get(StatType.Energy);
        energy.OnChanged += OnEnergyChanged;
        // OnChanged reports later changes, so the bar is given the present energy once by hand.
        OnEnergyChanged(energy.Current);
        stats.Get(StatType.Health).OnChanged += OnHealthChanged;
        stats.Get(StatType.Stamina).OnChanged += OnStaminaChanged;
    }

    /// <summary>
    /// The argument is ignored because the bar wants the normalised value, which is read from the
    /// stat itself.
    /// </summary>
    private void OnEnergyChanged(float _) => _userBar?.OnChangeMP(stats!.Get(StatType.Energy).GetNormalized());

    private void OnHealthChanged(float _) => _userBar?.OnChangeHealth(stats!.Get(StatType.Health).GetNormalized());

    private static void OnStaminaChanged(float _) { }

    protected override void Start()
    {
        base.Start();
        if (stats != null) SceneServices.Find<StatResourceHUDManager>(Host)?.Initialize(stats);
        // The technique controller exists only after Configure, so Configure has to come before
        // Start for this call to have an effect.
        _controllerTechniques?.Configure(this);
        ActionLockController = GetComponent<ActionLockController>();
        // The room is remembered in a field so that the handler is later removed from the very
        // room it was added to, even if another one is active by then.
        _experienceRoom = Host.Scenes.FindFirstActive<Kelvorn.Game.Net.Room>();
        if (_experienceRoom != null) _experienceRoom.OnGetExperienceEvent += OnGetExperience;
    }

    // The room whose experience messages this fighter shows, until it dies or goes.
    private Kelvorn.Game.Net.Room? _experienceRoom;

    /// <summary>
    /// Clearing the field makes a second call harmless; this runs on death and again on
    /// destruction.
    /// </summary>
    private void StopExperience()
    {
        if (_experienceRoom != null) _experienceRoom.OnGetExperienceEvent -= OnGetExperience;
        _experienceRoom = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Only the fighter still registered clears the entry, so a successor that has already
        // taken its place stays registered.
        if (Instance == this) Instance = null;
        if (LandingEvaluator != null) LandingEvaluator.OnLandingConfirmed -= HandleLanding;
        StopExperience();
    }

    /// <summary>
    /// The resolver is read at the moment of landing; without one the landing is ignored.
    /// </summary>
    public void HandleLanding(Collider2D collider) => LandingActionResolver?.Resolve(collider);

    public void EnergyTrain(float time, bool networkSync) => OnEnergyTrainEvent?.Invoke(time, networkSync);

    public void OnMelee() => OnMeleeEvent?.Invoke();

    /// <summary>The server's death message: the fighter moves to the dead players' layer and its death controller takes over.</summary>
    public void OnDeath()
    {
        var world = PhysicsWorld.Of(Host);
        int layer = world.Layers.NameToLayer(FighterLayers.DeathPlayerName);
        // A negative index means the layer name is unknown; the fighter then keeps its present
        // layer.
        if (layer >= 0) SceneObject.Layer = layer;
        _controllerDeath?.OnClientDeath();
        // Ends the experience texts at once, without waiting for the object to be destroyed.
        StopExperience();
    }

    /// <summary>The experience text over the fighter.</summary>
    public void OnGetExperience(int amount)
    {
        var pool = SceneServices.Find<FXPooling>(Host);
        if (pool == null) return;
        var p = Transform.Position;
        // NextSingle lies in [0, 1), so the text appears from 0.4 left to just under 0.4 right of
        // the fighter and 1.4 to 1.6 above its feet. A draw of 0.5 for both gives offsets 0 and
        // 1.5.
        float rx = Random.Shared.NextSingle() * 0.8f - 0.4f;
        float ry = 1.4f + Random.Shared.NextSingle() * 0.2f;
        pool.RequestTextFX(string.Format(ExperienceText, amount), p.X + rx, p.Y + ry, 3, 2);
    }

    /// <summary>
    /// The slot takes the amount, so 25 becomes "+25" followed by a resized "XP"; the size tag is
    /// left for the text renderer to interpret.
    /// </summary>
    public const string ExperienceText = "+{0}<size=2.25>XP</size>";

    /// <summary>Sends the character's distributed attribute points, in their stored order, as a JSON list.</summary>
    public void UpdatePointDistribution()
    {
        // With no character, no main controller or no inventory record, nothing is sent.
        var character = configuration?.BaseCharacter;
        if (character == null) return;
        var record = KelvornController.Instance?.inventory.GetCharacter(character.characterId);
        if (record == null) return;
        var list = new List<Kelvorn.Protocol.Records.CharacterPointsDistribution>(record.pointsDistribution.distributedPoints.Count);
        // The attribute enum travels as its number, so renumbering its members would change the
        // meaning of the message.
        foreach (var d in record.pointsDistribution.distributedPoints)
            list.Add(new Kelvorn.Protocol.Records.CharacterPointsDistribution { type = (int)d.attributeType, points = d.points });
        // An empty distribution is still sent, as "[]". Without a hub the call does nothing.
        _networkPlayer?.UpdatePointsDistribution(Newtonsoft.Json.JsonConvert.SerializeObject(list));
    }
}
