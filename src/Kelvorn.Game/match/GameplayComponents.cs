using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Match;

/// <summary>The gameplay scene's registry of its managers; absent outside the gameplay scene.</summary>
public class GameplayComponents : Behaviour
{
    public static GameplayComponents? instance;
    public PlayerCamera? playerCamera;
    public BackgroundConfiguration? backgroundConfiguration;
    public GameplayConfiguration? arenaConfig;
    public GameplayAnnouncer? GameplayAnnouncer;
    public GameplayUI? MatchUI;
    public GameplayManager? GameplayManager;
    public RoundManager? RoundManager;
    public BattleRoyaleController? BattleRoyale;
    public GadgetController? Gadgets;
    public Kelvorn.Game.World.InteractableManager? InteractableManager;
    /// <summary>The fight rules of this scene.</summary>
    public GameStyle? GameStyle = new();
    /// <summary>The scene's dash, teleport and animation tables.</summary>
    public GameplayDatabase? GameplayDatabase;

    /// <summary>The in-match chat and log panel, set by the interface builder.</summary>
    public GameplayChat? Chat { get; set; }
    public SceneObject? auraSound;

    /// <summary>The in-match interface builder under the name the world's pieces use.</summary>
    public GameplayUI? gameplayUI { get => MatchUI; set => MatchUI = value; }

    public PlayerCamera? PlayerCamera => playerCamera;

    protected override void Awake() => instance = this;

    /// <summary>Shows or hides the looping aura sound while a fighter charges.</summary>
    public void EnableAuraSound(bool value) => auraSound?.SetActive(value);

    protected override void OnDisable() => DelegateHandler.Clear();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
