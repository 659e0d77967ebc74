using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The root shared by the owner's and the proxies' fighters. Controllers keep a reference to it and
/// reach their siblings only through it; it carries the state flags the controllers set.
/// </summary>
public class BasePlayerInstance : Behaviour
{
    // References filled by the object template, except stats.
    public PlayerStats? stats;
    public IFighterBar? _userBar;
    public ControllerOutfit? _characterOutfit;
    public PlayerConfiguration? configuration;
    public ControllerAttributes? attributes;
    public ControllerTransformation? _transformationController;
    public IFighterMessages? _networkPlayer;
    public ControllerAnimation? _animation;
    public ControllerRenderer? _renderer;
    public ControllerTransform? _controllerTransform;
    public ControllerRigidbody? _controllerRigidbody;

    public bool isNetworkClient;
    public int networkId;
    public int combatLayer;
    public bool ignoreDamage;
    public bool onDamage;
    public bool onDamageEffect;
    public bool onDash;
    public bool onDashReverse;
    public bool IsCustomizeCharacter;
    public bool AnimationsEnabled = true;

    /// <summary>The room's rules; an open lobby zone unless the spawn says otherwise.</summary>
    public FighterRules Rules { get; set; } = FighterRules.Lobby();

    public PlayerStats? Stats => stats;
    public IFighterBar? UserBar => _userBar;
    public ControllerOutfit? CharacterOutfit => _characterOutfit;
    public PlayerConfiguration? Configuration => configuration;
    public ControllerAttributes? Attributes => attributes;
    public ControllerTransformation? TransformationController => _transformationController;
    public IFighterMessages? NetworkPlayer => _networkPlayer;
    public ControllerAnimation? Animation => _animation;
    public ControllerRenderer? Renderer => _renderer;
    public ControllerTransform? ControllerTransform => _controllerTransform;
    public ControllerRigidbody? ControllerRigidbody => _controllerRigidbody;
    public bool IsNetworkClient => isNetworkClient;
    public int NetworkID { get => networkId; set => networkId = value; }
    public int CombatLayer => combatLayer;
    public bool IgnoreDamage { get => ignoreDamage; set => ignoreDamage = value; }
    public bool OnDamageEffect { get => onDamageEffect; set => onDamageEffect = value; }
    public bool OnDash { get => onDash; set => onDash = value; }
    public bool OnDashReverse { get => onDashReverse; set => onDashReverse = value; }
    public bool Charging { get; set; }
    public bool Dead { get; set; }

    /// <summary>True while a hub is attached and its connection is up.</summary>
    public bool IsConnected => _networkPlayer is { IsConnected: true };

    /// <summary>The scene's fighter registry (camera culling, chat bubbles) knows the fighter from its first frame to its end.</summary>
    protected override void Start() => SceneServices.Find<PlayerManager>(Host)?.Register(this);

    protected override void OnDestroy() => SceneServices.Find<PlayerManager>(Host)?.DeRegister(this);

    /// <summary>Spawn-time stats: Health, Energy, SoulPoints and Stamina in that order; then the variant's set-up.</summary>
    public virtual void Configure(InitialStatsData initialStats)
    {
        stats = GetComponent<PlayerStats>() ?? SceneObject.AddComponent<PlayerStats>();
        stats.Initialize(
            (StatType.Health, initialStats.MaxHealth, initialStats.CurrentHealth),
            (StatType.Energy, initialStats.MaxEnergy, initialStats.CurrentEnergy),
            (StatType.SoulPoints, initialStats.MaxSoul, initialStats.CurrentSoul),
            (StatType.Stamina, initialStats.MaxStamina, initialStats.CurrentStamina));
        Configure();
    }

    public virtual void Configure() { }

    /// <summary>New maxima from the server; each resource keeps its share of its maximum.</summary>
    public void UpdateStats(UpdateStatsData data)
    {
        if (stats == null) return;
        stats.Find(StatType.Health)?.SetMax(data.MaxHealth, true);
        stats.Find(StatType.Energy)?.SetMax(data.MaxEnergy, true);
        stats.Find(StatType.Stamina)?.SetMax(data.MaxStamina, true);
    }

    /// <summary>The server's "UpdateInitialStats" text; malformed text is logged and ignored.</summary>
    public void UpdateStats(string json)
    {
        var data = UpdateStatsData.Parse(json);
        if (data != null) UpdateStats(data);
    }

    /// <summary>Adds a layer (0 to 31) to the layers melee and hit tests consider.</summary>
    public void ConfigureCombat(int nextLayer)
    {
        if ((uint)nextLayer >= LayerTable.Count) return;
        combatLayer |= 1 << nextLayer;
    }

    /// <summary>
    /// Places the overhead bar after an outfit build: raised above a piece worn over the head, where the
    /// template put it otherwise.
    /// </summary>
    public void ConfigureHud()
    {
        if (_userBar is not Kelvorn.Engine.Scene.Component bar) return;
        bool overHead = configuration?.GetOutfit(Kelvorn.Game.Look.Outfit.ItemType.Over_Head) != null;
        bar.Transform.LocalPosition = overHead ? OverheadBar.OverHeadOffset : OverheadBar.Offset;
    }

    /// <summary>Switches the fighter's animations on or off (distance culling); a call matching the state does nothing.</summary>
    public void EnableRenderer(bool enable)
    {
        if (enable == AnimationsEnabled) return;
        AnimationsEnabled = enable;
        var renderers = configuration?.rendererController;
        if (enable)
        {
            renderers?.EnableAnimations();
            _animation?.ReUpdateAnimation();
        }
        else renderers?.DisableAnimations();
    }
}
