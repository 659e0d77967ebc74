using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Match;

/// <summary>The gameplay scene's registry of its managers; absent outside the gameplay scene.</summary>
public class GameplayComponents : Behaviour
{
    public static GameplayComponents? instance;

    public PlayerCamera? playerCamera;
    public GameplayUI? gameplayUI;

    public PlayerCamera? PlayerCamera => playerCamera;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
