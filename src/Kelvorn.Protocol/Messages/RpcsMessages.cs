/*
 * Declares the messages of the per-fighter hub and, in Relays, which owner message becomes which
 * message to the proxies. MessageCatalog collects the public MessageDef fields by reflection;
 * Relays has another type and is skipped by it. A relay passes the same values on, so both halves
 * of a pair must keep the same argument types in the same order. Static fields are initialised
 * from top to bottom: the shared argument arrays must stay above the messages that use them, and
 * Relays below all the messages it names, or it would capture nulls.
 */
using static Kelvorn.Protocol.Messages.Wire;

namespace Kelvorn.Protocol.Messages;

/// <summary>Messages of the per-fighter hub, both ways, and which owner messages the server relays to the proxies.</summary>
public static class RpcsMessages
{
    /// <summary>
    /// First part of the catalogue key for the messages below. Two messages of this class clash
    /// only if they share both direction and wire name, which makes the catalogue throw when its
    /// index is first built.
    /// </summary>
    private const NetBehaviour H = NetBehaviour.RPCS;

    /// <summary>
    /// Used by both SyncTechnique and OnSyncTechnique, so an edit here changes the two ends of the
    /// relay together. The order of the ten entries is the order in which values are checked and
    /// read.
    /// </summary>
    private static readonly Type[] SyncTechniqueArgs = { I, I, V2, V2, I, I, F, S, I, B };
    /// <summary>
    /// Shared by SyncAnimation and OnSyncAnimation for the same reason. SynchronizeAnimation is a
    /// separate message with a single argument and does not use it.
    /// </summary>
    private static readonly Type[] SyncAnimationArgs = { S, S, B, S, I };

    // ---- owner to server, relayed to the proxies ----
    public static readonly MessageDef SyncTechnique = Up(H, "SyncTechnique", SyncTechniqueArgs);
    public static readonly MessageDef SyncAnimation = Up(H, "SyncAnimation", SyncAnimationArgs);
    public static readonly MessageDef CancelTechnique = Up(H, "CancelTechnique", B);
    public static readonly MessageDef FinishTechniqueImmediatly = Up(H, "FinishTechniqueImmediatly", B, I);
    /// <summary>
    /// The wire name is spelled differently from that of OnOverrideTechniqueDirection. Only the row
    /// in Relays joins the two, so the relayed name cannot be worked out by putting "On" in front
    /// of the sent one; Flip and TeleportToPosition also break that pattern.
    /// </summary>
    public static readonly MessageDef OverrireTechniqueDirection = Up(H, "OverrireTechniqueDirection", I, I);
    public static readonly MessageDef SyncRotation = Up(H, "SyncRotation", V2, F, I);
    public static readonly MessageDef ResetRotation = Up(H, "ResetRotation", B);
    public static readonly MessageDef ForceDisposeHelper = Up(H, "ForceDisposeHelper", B);
    /// <summary>
    /// Declares no arguments, unlike CancelTechnique, which has one. Accepts refuses this message
    /// if even one value comes with it, and its relay OnStopTechnique is just as strict.
    /// </summary>
    public static readonly MessageDef StopTechnique = Up(H, "StopTechnique");
    public static readonly MessageDef SynchronizeAnimation = Up(H, "SynchronizeAnimation", S);
    public static readonly MessageDef SyncTeleportEffect = Up(H, "SyncTeleportEffect", I, B);
    public static readonly MessageDef Flip = Up(H, "Flip", I);
    public static readonly MessageDef FlipRenderer = Up(H, "FlipRenderer", I);
    /// <summary>
    /// The wire name "OnDead" is used in both directions, which the direction in the catalogue key
    /// allows. Two C# fields cannot share a name, so this one has the suffix Request; the same
    /// holds for EnableAura, EnableDashAura and OnRecoil.
    /// </summary>
    public static readonly MessageDef OnDeadRequest = Up(H, "OnDead", I);
    public static readonly MessageDef EnableAuraRequest = Up(H, "EnableAura", B);
    public static readonly MessageDef EnableAuraOnly = Up(H, "EnableAuraOnly", B);
    public static readonly MessageDef EnableFloorFX = Up(H, "EnableFloorFX", B);
    public static readonly MessageDef EnableDashAuraRequest = Up(H, "EnableDashAura", B);
    public static readonly MessageDef OnRecoilRequest = Up(H, "OnRecoil", V2);
    public static readonly MessageDef SetStandPos = Up(H, "SetStandPos", V2);
    public static readonly MessageDef RequestStand = Up(H, "RequestStand", I);
    public static readonly MessageDef DisposeStand = Up(H, "DisposeStand", B);
    public static readonly MessageDef ActiveAttributeTechnique = Up(H, "ActiveAttributeTechnique", S);
    public static readonly MessageDef CancelAttributeTechnique = Up(H, "CancelAttributeTechnique", S);
    public static readonly MessageDef TeleportToPosition = Up(H, "TeleportToPosition", V2);

    // ---- owner to server, decided by the server ----
    public static readonly MessageDef UpdateTransformation = Up(H, "UpdateTransformation", B);
    public static readonly MessageDef UpdateTransformationAndOverrideOutfit = Up(H, "UpdateTransformationAndOverrideOutfit", S);
    /// <summary>
    /// Has the same argument list as OnNetworkMelee but no row in Relays, so code that forwards by
    /// that table does not pass it on; the server must handle it itself.
    /// </summary>
    public static readonly MessageDef NetworkMelee = Up(H, "NetworkMelee", S);
    /// <summary>
    /// One value goes up and OnUseInventoryItem brings two down, so the request cannot be forwarded
    /// as it stands. Adding the pair to Relays would produce a list that Accepts refuses.
    /// </summary>
    public static readonly MessageDef UseItem = Up(H, "UseItem", I);
    /// <summary>
    /// Matches NetworkDeath in its argument list, yet the pair is left out of Relays, so a death
    /// reported here reaches the copies only if the server decides to send NetworkDeath.
    /// OnDeadRequest, by contrast, is relayed.
    /// </summary>
    public static readonly MessageDef ClientDeath = Up(H, "ClientDeath", B);
    public static readonly MessageDef SetTechniqueState = Up(H, "SetTechniqueState", B);
    public static readonly MessageDef UpdatePointsDistribution = Up(H, "UpdatePointsDistribution", S);
    public static readonly MessageDef DisableCollider = Up(H, "DisableCollider", I);
    /// <summary>
    /// The list is that of SyncTechnique without its first and last entries: eight arguments
    /// instead of ten. Values for one are refused by the other, and positions shift by one, so the
    /// third value of SyncTechnique is the second here.
    /// </summary>
    public static readonly MessageDef ServerTechnique = Up(H, "ServerTechnique", I, V2, V2, I, I, F, S, I);
    public static readonly MessageDef DisposeServerTechniques = Up(H, "DisposeServerTechniques", B);
    public static readonly MessageDef RequestPropertyTransformation = Up(H, "RequestPropertyTransformation", I);

    // ---- server to every copy: relays ----
    public static readonly MessageDef OnSyncTechnique = Down(H, "OnSyncTechnique", SyncTechniqueArgs);
    public static readonly MessageDef OnSyncAnimation = Down(H, "OnSyncAnimation", SyncAnimationArgs);
    public static readonly MessageDef OnCancelTechnique = Down(H, "OnCancelTechnique", B);
    public static readonly MessageDef OnFinishTechniqueImmediatly = Down(H, "OnFinishTechniqueImmediatly", B, I);
    public static readonly MessageDef OnOverrideTechniqueDirection = Down(H, "OnOverrideTechniqueDirection", I, I);
    public static readonly MessageDef OnSyncRotation = Down(H, "OnSyncRotation", V2, F, I);
    public static readonly MessageDef OnResetRotation = Down(H, "OnResetRotation", B);
    public static readonly MessageDef OnForceDisposeHelper = Down(H, "OnForceDisposeHelper", B);
    public static readonly MessageDef OnStopTechnique = Down(H, "OnStopTechnique");
    public static readonly MessageDef OnSynchronizeAnimation = Down(H, "OnSynchronizeAnimation", S);
    public static readonly MessageDef OnSyncTeleportEffect = Down(H, "OnSyncTeleportEffect", I, B);
    /// <summary>
    /// Counterpart of Flip, while OnFlipRenderer belongs to FlipRenderer. Both take the same
    /// argument type, so crossing the two rows in Relays would pass every type check and still call
    /// the wrong handler.
    /// </summary>
    public static readonly MessageDef OnFlipNetwork = Down(H, "OnFlipNetwork", I);
    public static readonly MessageDef OnFlipRenderer = Down(H, "OnFlipRenderer", I);
    public static readonly MessageDef OnDead = Down(H, "OnDead", I);
    public static readonly MessageDef EnableAura = Down(H, "EnableAura", B);
    public static readonly MessageDef OnEnableAuraOnly = Down(H, "OnEnableAuraOnly", B);
    public static readonly MessageDef OnEnableFloorFX = Down(H, "OnEnableFloorFX", B);
    public static readonly MessageDef EnableDashAura = Down(H, "EnableDashAura", B);
    public static readonly MessageDef OnRecoil = Down(H, "OnRecoil", V2);
    public static readonly MessageDef OnSetStandPos = Down(H, "OnSetStandPos", V2);
    public static readonly MessageDef OnRequestStand = Down(H, "OnRequestStand", I);
    public static readonly MessageDef OnDisposeStand = Down(H, "OnDisposeStand", B);
    public static readonly MessageDef OnActiveAttributeTechnique = Down(H, "OnActiveAttributeTechnique", S);
    public static readonly MessageDef OnCancelAttributeTechnique = Down(H, "OnCancelAttributeTechnique", S);
    public static readonly MessageDef TeleportToPos = Down(H, "TeleportToPos", V2);

    // ---- server to copies: answers and server-originated ----
    /// <summary>Arguments: NetworkTransformation JSON, attribute JSON.</summary>
    public static readonly MessageDef OnRequestTransformation = Down(H, "OnRequestTransformation", S, S);
    /// <summary>
    /// Three arguments of one type, one more than OnRequestTransformation. Accepts cannot tell the
    /// texts apart, so sender and receiver must agree on their order.
    /// </summary>
    public static readonly MessageDef OnRequestTransformationAndOverrideOutfit = Down(H, "OnRequestTransformationAndOverrideOutfit", S, S, S);
    public static readonly MessageDef OnNetworkMelee = Down(H, "OnNetworkMelee", S);
    public static readonly MessageDef MeleeHitDetect = Down(H, "MeleeHitDetect", V2, S);
    public static readonly MessageDef OnUseInventoryItem = Down(H, "OnUseInventoryItem", I, I);
    public static readonly MessageDef NetworkDeath = Down(H, "NetworkDeath", B);
    public static readonly MessageDef UpdateInitialStats = Down(H, "UpdateInitialStats", S);
    /// <summary>
    /// Accepts compares runtime types exactly and converts nothing, so a number of another numeric
    /// type is refused even if its value would fit. The same goes for OnSyncHealth and
    /// NetworkIncreaseEnergy.
    /// </summary>
    public static readonly MessageDef UpdateMaxHealth = Down(H, "UpdateMaxHealth", F);
    public static readonly MessageDef OnLevelUP = Down(H, "OnLevelUP", I, B);
    /// <summary>Arguments: outfit JSON, attribute JSON, NetworkTransformation JSON. Needed after every spawn.</summary>
    public static readonly MessageDef OnRebuildOutfit = Down(H, "OnRebuildOutfit", S, S, S);
    public static readonly MessageDef OnDefeatOpponent = Down(H, "OnDefeatOpponent", I);
    public static readonly MessageDef NetworkIncreaseEnergy = Down(H, "NetworkIncreaseEnergy", F);
    public static readonly MessageDef ExternalST = Down(H, "ExternalST", F);
    public static readonly MessageDef UpdateAttributes = Down(H, "UpdateAttributes", S);
    public static readonly MessageDef ResetInstance = Down(H, "ResetInstance", B);
    public static readonly MessageDef RequestDestroyInstance = Down(H, "RequestDestroyInstance", B);
    /// <summary>Needed after every spawn: it turns damage and team layers back on.</summary>
    public static readonly MessageDef OnSpawnComplete = Down(H, "OnSpawnComplete", B);
    public static readonly MessageDef OnSyncHealth = Down(H, "OnSyncHealth", F);
    public static readonly MessageDef ServerTechniqueCallback = Down(H, "ServerTechniqueCallback", B);
    /// <summary>
    /// Has the same argument list as ServerTechniqueCallback, so only the name separates the two
    /// events and a mix-up would pass Accepts.
    /// </summary>
    public static readonly MessageDef ServerTechniqueReleased = Down(H, "ServerTechniqueReleased", B);

    /// <summary>Owner message → the message the server sends, with the same arguments, to that fighter's proxies.</summary>
    public static readonly IReadOnlyList<(MessageDef Sent, MessageDef Relayed)> Relays = new[]
    {
        (SyncTechnique, OnSyncTechnique),
        (SyncAnimation, OnSyncAnimation),
        (CancelTechnique, OnCancelTechnique),
        (FinishTechniqueImmediatly, OnFinishTechniqueImmediatly),
        (OverrireTechniqueDirection, OnOverrideTechniqueDirection),
        (SyncRotation, OnSyncRotation),
        (ResetRotation, OnResetRotation),
        (ForceDisposeHelper, OnForceDisposeHelper),
        (StopTechnique, OnStopTechnique),
        (SynchronizeAnimation, OnSynchronizeAnimation),
        (SyncTeleportEffect, OnSyncTeleportEffect),
        (Flip, OnFlipNetwork),
        (FlipRenderer, OnFlipRenderer),
        (OnDeadRequest, OnDead),
        (EnableAuraRequest, EnableAura),
        (EnableAuraOnly, OnEnableAuraOnly),
        (EnableFloorFX, OnEnableFloorFX),
        (EnableDashAuraRequest, EnableDashAura),
        (OnRecoilRequest, OnRecoil),
        (SetStandPos, OnSetStandPos),
        (RequestStand, OnRequestStand),
        (DisposeStand, OnDisposeStand),
        (ActiveAttributeTechnique, OnActiveAttributeTechnique),
        (CancelAttributeTechnique, OnCancelAttributeTechnique),
        (TeleportToPosition, TeleportToPos),
    };
}
