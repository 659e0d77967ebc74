/*
 * Turns each message a fighter sends into one line of text in a shared list, in call order, and
 * does nothing else with it. Tests hand it to a fighter as its hub, then search the list directly
 * or through Count and Animations.
 */
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>Stands in for the fighter's hub: records what the fighter sends, as "Name:arg".</summary>
internal sealed class RecordingHub : IFighterMessages
{
    public readonly List<string> Sent = new();

    /// <summary>
    /// Recording does not look at this flag: a message that arrives while it is false is still
    /// logged.
    /// </summary>
    public bool IsConnected { get; set; } = true;

    public void OnFlip(int direction) => Sent.Add("Flip:" + direction);

    public void SynchronizeAnimation(string hash) => Sent.Add("SynchronizeAnimation:" + hash);

    public void SetTechniqueState(bool onTechnique) => Sent.Add("SetTechniqueState:" + onTechnique);

    public void UpdatePointsDistribution(string json) => Sent.Add("UpdatePointsDistribution:" + json);

    /// <summary>
    /// Logged without the method's "Request" ending, so tests must search for the shorter name.
    /// </summary>
    public void EnableDashAuraRequest(bool on) => Sent.Add("EnableDashAura:" + on);

    public void SyncTeleportEffect(int kind, bool fadeIn) => Sent.Add($"SyncTeleportEffect:{kind},{fadeIn}");

    /// <summary>
    /// Rounded to three decimals without trailing zeros, so (2.1, 0) is logged as "2.1,0".
    /// </summary>
    public void TeleportToPosition(System.Numerics.Vector2 position) => Sent.Add($"TeleportToPosition:{position.X:0.###},{position.Y:0.###}");

    public void EnableAuraRequest(bool on) => Sent.Add("EnableAura:" + on);

    public void EnableAuraOnly(bool on) => Sent.Add("EnableAuraOnly:" + on);

    public void UpdateTransformation(bool increase) => Sent.Add("UpdateTransformation:" + increase);

    public void UpdateTransformationAndOverrideOutfit(string outfit) => Sent.Add("UpdateTransformationAndOverrideOutfit:" + outfit);

    public void NetworkMelee(string hash) => Sent.Add("NetworkMelee:" + hash);

    public void DisableCollider() => Sent.Add("DisableCollider");

    /// <summary>
    /// The position is left out of the text, so tests cannot check it here.
    /// </summary>
    public void NetworkMeleeDamage(int attackerId, bool blocking, System.Numerics.Vector2 position) =>
        Sent.Add($"NetworkMeleeDamage:{attackerId},{blocking}");

    public void NetworkTechniqueDamage(int attackerId, bool blocking, System.Numerics.Vector2 position, int damageType) =>
        Sent.Add($"NetworkTechniqueDamage:{attackerId},{blocking},{damageType}");

    public void OnRecoil(System.Numerics.Vector2 position) => Sent.Add("OnRecoil");

    /// <summary>
    /// Logged as "OnDead", not under the method's name.
    /// </summary>
    public void PlayerDeath() => Sent.Add("OnDead");

    public void ClientDeath() => Sent.Add("ClientDeath");

    public void Death(int opponentId) => Sent.Add("Death:" + opponentId);

    /// <summary>
    /// Matches the whole line, argument included: "Flip:1" does not count "Flip:-1".
    /// </summary>
    public int Count(string message) => Sent.Count(s => s == message);

    /// <summary>
    /// Evaluated anew at each enumeration, so a kept reference also shows animations sent later.
    /// </summary>
    public IEnumerable<string> Animations => Sent.Where(s => s.StartsWith("SynchronizeAnimation:")).Select(s => s["SynchronizeAnimation:".Length..]);
}
