using System.Numerics;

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

    /// <summary>"NetworkMelee": the combo step the owner starts, by its hash.</summary>
    void NetworkMelee(string hash) { }

    /// <summary>"DisableCollider": the owner's combo ended.</summary>
    void DisableCollider() { }

    /// <summary>"SetStandPos": where the companion stand moves for a blow.</summary>
    void SetStandPos(Vector2 position) { }

    /// <summary>"NetworkMeleeDamage" through the room: this fighter took a blow from the attacker, guarded or not, at the point.</summary>
    void NetworkMeleeDamage(int attackerId, bool blocking, Vector2 position) { }

    /// <summary>"NetworkTechniqueDamage" through the room: a technique of the attacker reached this fighter.</summary>
    void NetworkTechniqueDamage(int attackerId, bool blocking, Vector2 position, int damageType) { }

    /// <summary>"RequestExplosionAtPosition" through the room: a technique burst on this fighter.</summary>
    void RequestExplosionAtPosition(Vector2 position) { }

    /// <summary>"OnRecoil": the fighter's own technique threw a blow back, shown at the point.</summary>
    void OnRecoil(Vector2 position) { }

    /// <summary>"OnDead"(0): the fighter's copies play its death.</summary>
    void PlayerDeath() { }

    /// <summary>"ClientDeath"(true): the fighter fell into a deadly zone.</summary>
    void ClientDeath() { }

    /// <summary>"Death" through the room: this client reports its fighter killed by the opponent.</summary>
    void Death(int opponentId) { }
}
