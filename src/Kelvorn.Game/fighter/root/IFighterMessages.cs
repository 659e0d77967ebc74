namespace Kelvorn.Game.Fighter;

/// <summary>
/// What a fighter sends to the game server through its per-fighter hub. The hub implements it; a fighter
/// without one (headless tests, benchmarks, the window preview) sends nothing.
/// </summary>
public interface IFighterMessages
{
    /// <summary>The game-server connection is up.</summary>
    bool IsConnected { get; }

    /// <summary>"Flip" with the new facing.</summary>
    void OnFlip(int direction);

    /// <summary>"SynchronizeAnimation": the proxies play the trigger too.</summary>
    void SynchronizeAnimation(string hash);

    /// <summary>"SetTechniqueState".</summary>
    void SetTechniqueState(bool onTechnique);

    /// <summary>"UpdatePointsDistribution" with the JSON list of distributed points.</summary>
    void UpdatePointsDistribution(string json);
}
