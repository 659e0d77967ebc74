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

    /// <summary>"EnableDashAura": the proxies show or hide the dash aura.</summary>
    void EnableDashAuraRequest(bool on);

    /// <summary>"SyncTeleportEffect" with the teleport variant's id.</summary>
    void SyncTeleportEffect(int kind, bool fadeIn);

    /// <summary>"TeleportToPosition": where the teleport put the fighter.</summary>
    void TeleportToPosition(System.Numerics.Vector2 position);

    /// <summary>"EnableAura": the charge aura and floor effect on the proxies.</summary>
    void EnableAuraRequest(bool on);

    /// <summary>"EnableAuraOnly": the aura alone (energy training).</summary>
    void EnableAuraOnly(bool on);

    /// <summary>"UpdateTransformation": a step up (true) or back (false); the server decides.</summary>
    void UpdateTransformation(bool increase);

    /// <summary>"UpdateTransformationAndOverrideOutfit" with the outfit wire value of the new step.</summary>
    void UpdateTransformationAndOverrideOutfit(string outfit);
}
