/*
 * Turns the network messages that reach one fighter copy into calls on that copy's components.
 * Actions relayed from another player's fighter go through Proxy or Playback, which are null on an
 * owner's fighter, so there they move nothing. Decisions such as death, health, outfit and spawn
 * completion go through Root; the hub stores them in its properties first and raises the matching
 * event last, so listeners read the new state. Many handlers finish with Play, which reports the
 * handler's name through Relayed even when there was no component to act on.
 */
using System.Numerics;
using Kelvorn.Network;
using Kelvorn.Network.Client;
using Kelvorn.Game.Fighter;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;
using Kelvorn.Engine.App;

namespace Kelvorn.Game.Net;

// The server's messages to a fighter: relayed owner messages on proxies, and the server's own decisions.
public partial class RPCS
{
    /// <summary>
    /// Handlers pass their own name through nameof, so listeners of Relayed receive strings such as
    /// "OnDead"; renaming a handler also changes the string they get.
    /// </summary>
    private void Play(string name) => Relayed?.Invoke(name);

    /// <summary>The other player's copy this hub drives; null on the owner's own fighter.</summary>
    private OpponentInstance? Proxy => Root as OpponentInstance;

    [NetMessage]
    private void OnSyncTechnique(int techniqueId, int sequence, Vector2 position, Vector2 moveDirection, int rendererVersion, int direction, float angle, string colours, int helper, bool recoil)
    {
        // While the connection ignores RPCs the cast is dropped whole: no playback, no
        // TechniquePlayed, no Relayed. Only this handler and OnSyncAnimation test the flag, so a
        // cancel or a finish still goes through.
        if (IgnoreRpcs) return;
        // Without a proxy the playback step is skipped, but TechniquePlayed is still raised with
        // the id and sequence.
        PlayTechnique(techniqueId, sequence, position, moveDirection, rendererVersion, direction, angle, colours, helper, recoil);
        Play(nameof(OnSyncTechnique));
    }

    [NetMessage]
    private void OnSyncAnimation(string hash, string fx, bool aura, string colours, int rendererVersion)
    {
        if (IgnoreRpcs) return;
        Playback?.SyncAnimation(hash, fx, aura, colours, rendererVersion);
        Play(nameof(OnSyncAnimation));
    }

    /// <summary>
    /// The bool is only a payload and is not read; the arrival of the message is the cancel. As
    /// with the other Playback calls, a proxy without the component gets it added here on first
    /// use.
    /// </summary>
    [NetMessage] private void OnCancelTechnique(bool value) { Playback?.RequestCancelTechnique(); Play(nameof(OnCancelTechnique)); }
    [NetMessage] private void OnFinishTechniqueImmediatly(bool compensation, int sequence) { Playback?.FinishTechniqueImmediatly(compensation, sequence); Play(nameof(OnFinishTechniqueImmediatly)); }
    [NetMessage] private void OnOverrideTechniqueDirection(int sequence, int direction) { Playback?.OverrideTechniqueDirection(sequence, direction); Play(nameof(OnOverrideTechniqueDirection)); }
    [NetMessage] private void OnSyncRotation(Vector2 pivot, float angle, int direction) { Playback?.Rotate(pivot, angle, direction); Play(nameof(OnSyncRotation)); }
    [NetMessage] private void OnResetRotation(bool value) { Playback?.DisablePivot(); Play(nameof(OnResetRotation)); }
    [NetMessage] private void OnForceDisposeHelper(bool value) { Playback?.DisposeHelper(); Play(nameof(OnForceDisposeHelper)); }
    [NetMessage] private void OnStopTechnique() { Playback?.DisableTechniques(); Play(nameof(OnStopTechnique)); }
    [NetMessage]
    private void OnSynchronizeAnimation(string hash)
    {
        Proxy?.OnSynchronizeAnimation(hash);
        Play(nameof(OnSynchronizeAnimation));
    }

    /// <summary>
    /// Keeps Direction in step on the receiving copy, as Flip does on the sending one, and stores
    /// it even when there is no proxy to turn.
    /// </summary>
    [NetMessage]
    private void OnFlipNetwork(int direction)
    {
        Direction = direction;
        Proxy?.OnFlipNetwork(direction);
        Play(nameof(OnFlipNetwork));
    }

    /// <summary>
    /// Turns only what is drawn: Direction keeps its value, unlike in OnFlipNetwork.
    /// </summary>
    [NetMessage]
    private void OnFlipRenderer(int direction)
    {
        Proxy?.OnFlipRenderer(direction);
        Play(nameof(OnFlipRenderer));
    }
    /// <summary>
    /// Only plays the death on the proxy's controller. IsDead and Died belong to NetworkDeath, so
    /// code that needs the server's verdict must not rely on this message.
    /// </summary>
    [NetMessage]
    private void OnDead(int value)
    {
        Proxy?.Controller?.OnDeath();
        Play(nameof(OnDead));
    }
    /// <summary>
    /// The stand and attribute-technique handlers go through Root instead of Proxy, so they act on
    /// whichever kind of copy receives them.
    /// </summary>
    [NetMessage] private void OnSetStandPos(Vector2 position) { Root?.Configuration?.OnSetStandPos(position); Play(nameof(OnSetStandPos)); }
    [NetMessage] private void OnRequestStand(int id) { Root?.Configuration?.RequestStand(id); Play(nameof(OnRequestStand)); }
    [NetMessage] private void OnDisposeStand(bool value) { Root?.Configuration?.DisposeStand(); Play(nameof(OnDisposeStand)); }
    [NetMessage] private void OnActiveAttributeTechnique(string data) { Root?.Configuration?.OnActiveAttributeTechnique(data); Play(nameof(OnActiveAttributeTechnique)); }
    [NetMessage] private void OnCancelAttributeTechnique(string data) { Root?.Configuration?.OnCancelAttributeTechnique(data); Play(nameof(OnCancelAttributeTechnique)); }

    /// <summary>The owner teleported: the proxy jumps there, and states sent before the jump are ignored.</summary>
    [NetMessage]
    private void TeleportToPos(Vector2 position, NetMessageInfo info)
    {
        // The server's timestamp goes along with the position, because the sync component needs
        // the time of the jump to tell older states from newer ones.
        _sync?.Teleport(new Vector3(position, 0), info.ServerTimestamp);
        Play(nameof(TeleportToPos));
    }

    /// <summary>
    /// Shared by both transformation handlers, so the owner's step and a proxy's step are read with
    /// the same keys.
    /// </summary>
    private static readonly string[] TransformationKeys = { "transformationId", "transformationIndex" };

    /// <summary>The server's step for the owner: the fighter takes it, then the step's attributes.</summary>
    [NetMessage]
    private void OnRequestTransformation(string transformation, string attributes)
    {
        // Both the JSON and the copy must qualify: an unreadable step, or a root that is not the
        // network client's own, leaves form and attributes untouched. Relayed is raised either
        // way.
        if (FighterJson.TryRead<Kelvorn.Protocol.Records.NetworkTransformation>(transformation, "transformation", TransformationKeys) is { } step && Root is { IsNetworkClient: true } root)
        {
            root.TransformationController?.ExecuteTransformation(step);
            root.Configuration?.ConfigureAttribute(attributes);
        }
        Play(nameof(OnRequestTransformation));
    }

    /// <summary>Another player's step and the outfit it now wears.</summary>
    [NetMessage]
    private void OnRequestTransformationAndOverrideOutfit(string transformation, string attributes, string outfit)
    {
        if (FighterJson.TryRead<Kelvorn.Protocol.Records.NetworkTransformation>(transformation, "transformation", TransformationKeys) is { } step && Proxy is { } proxy)
        {
            // Attributes go first here and the step with its outfit second, the reverse of the
            // owner's handler above; keep the two orders apart when changing either.
            proxy.Configuration?.ConfigureAttribute(attributes);
            proxy.TransformationController?.OnProxyTransformation(step, outfit);
        }
        Play(nameof(OnRequestTransformationAndOverrideOutfit));
    }

    /// <summary>The last melee step result the server sent this copy.</summary>
    public NetworkMeleeData? LastMeleeResult { get; private set; }

    /// <summary>The combat controller of this copy: the owner's combo, or a proxy's playback.</summary>
    private IMeleeFeedback? Melee => (Root as PlayerInstance)?.ControllerCombat as IMeleeFeedback ?? Proxy?.Combat;

    /// <summary>The result of a melee step (JSON of the step's hash and hit points); unreadable results are dropped.</summary>
    [NetMessage]
    private void OnNetworkMelee(string melee)
    {
        // The null test matters because the JSON text "null" can parse without error and still
        // give no object. A dropped result leaves LastMeleeResult at the previous one.
        if (WireJson.TryDeserialize<NetworkMeleeData>(melee, out var data, out string error) && data != null)
        {
            // Stored before the controller is called, so code run by that call already sees this
            // result.
            LastMeleeResult = data;
            Melee?.OnNetworkMelee(data);
        }
        else Log.Write($"Fighter {Root?.networkId}: melee result dropped: {error}");
        // Raised for dropped results too, so Relayed means that a message arrived and not that it
        // was applied.
        Play(nameof(OnNetworkMelee));
    }

    [NetMessage]
    private void MeleeHitDetect(Vector2 position, string hash)
    {
        Melee?.OnMeleeHitDetect(position, hash);
        Play(nameof(MeleeHitDetect));
    }
    /// <summary>
    /// The item and amount are not applied to the fighter here; listeners of Relayed learn only
    /// that the message came.
    /// </summary>
    [NetMessage] private void OnUseInventoryItem(int item, int amount) => Play(nameof(OnUseInventoryItem));

    [NetMessage]
    private void NetworkDeath(bool value)
    {
        // Both flags change before the fighter reacts and before Died is raised, so code run from
        // either sees a dead fighter whose spawn is no longer complete. An owner's root runs its
        // own death; any other copy goes through the proxy.
        IsDead = true;
        SpawnComplete = false;
        if (Root is PlayerInstance owner) owner.OnDeath();
        else Proxy?.OnNetworkDeath();
        Died?.Invoke();
    }

    [NetMessage] private void UpdateInitialStats(string stats) => Root?.UpdateStats(stats);
    [NetMessage] private void UpdateMaxHealth(float value) { }

    [NetMessage]
    private void OnRebuildOutfit(string outfit, string attributes, string transformations)
    {
        // Kept before the root is touched, so the three JSON texts can be read from Outfit even on
        // a copy that has no root or configuration.
        Outfit = (outfit, attributes, transformations);
        Root?.Configuration?.Rebuild(outfit, transformations);
        // The server's attributes replace the character's base ones the fighter spawned with.
        Root?.Configuration?.ConfigureAttribute(attributes);
        // Comes after the rebuild and the attributes, so listeners find the fighter already in its
        // new outfit.
        OutfitRebuilt?.Invoke(outfit, attributes, transformations);
    }

    /// <summary>
    /// The amount is a change added to the stat, not a new total as in OnSyncHealth. A copy whose
    /// stats lack the stat ignores the message; the same holds for ExternalST below.
    /// </summary>
    [NetMessage] private void NetworkIncreaseEnergy(float amount) => Root?.Stats?.Find(StatType.Energy)?.Add(amount);
    [NetMessage] private void ExternalST(float amount) => Root?.Stats?.Find(StatType.SoulPoints)?.Add(amount);
    /// <summary>The owner's fighter is torn down as at a death (the server is about to replace it).</summary>
    [NetMessage]
    private void ResetInstance(bool value)
    {
        // A proxy or a bare root leaves here, before Relayed is raised.
        if (Root is not PlayerInstance owner) return;
        owner.ControllerDeath?.DestroyInstance();
        // DropStateSync skips a sync component that is already destroyed, so it can follow a
        // teardown that has removed it.
        DropStateSync();
        Play(nameof(ResetInstance));
    }

    [NetMessage]
    private void RequestDestroyInstance(bool value)
    {
        // Stricter than ResetInstance: the view must also be ours, and IsMine is false without a
        // view. The room is told at the end, once the fighter has been torn down.
        if (!IsMine || Root is not PlayerInstance owner) return;
        owner.ControllerDeath?.DestroyInstance();
        DropStateSync();
        Room.Instance?.OnUserDestroyed();
    }

    [NetMessage]
    private void OnSpawnComplete(bool value)
    {
        // The bool is not read; the message itself completes the spawn. The order runs from the
        // hub's flag through damage and outfit to the configuration, with SpawnCompleted last, so
        // its listeners meet a fighter that can be hit.
        SpawnComplete = true;
        if (Root is { } root)
        {
            root.ignoreDamage = false;
            root.CharacterOutfit?.OnCompleteSpawn();
        }
        if (Root?.Configuration is { } configuration)
        {
            // Must be on before ConfigureUserLayer, so that the layers are set up for a fighter
            // whose spawn is complete.
            configuration.SpawnComplete = true;
            configuration.ConfigureUserLayer();
        }
        SpawnCompleted?.Invoke();
    }

    [NetMessage]
    private void OnSyncHealth(float health)
    {
        // The value is absolute. If 75 arrives, Health becomes 75 and a ControllerHealth is told
        // 75; without that controller the Health stat is set to 75, but only if the stats hold
        // one. HealthChanged is raised in each case, even when the value repeats.
        Health = health;
        if (SceneObject.GetComponent<ControllerHealth>() is { } controller) controller.OnHealthChanged(health);
        else if (Root?.Stats is { } stats && stats.Has(StatType.Health)) stats.Set(StatType.Health, health);
        HealthChanged?.Invoke(health);
    }

    [NetMessage] private void ServerTechniqueCallback(bool value) => Play(nameof(ServerTechniqueCallback));
    [NetMessage]
    private void ServerTechniqueReleased(bool value)
    {
        // An owner using the networked technique controller is told directly. Any other copy falls
        // back to cancelling the playback, which does nothing unless the copy is a proxy.
        if (Root is PlayerInstance { ControllerTechnique: Kelvorn.Game.Techniques.NetworkControllerTechnique hunt }) hunt.OnServerTechniqueReleased();
        else Playback?.RequestCancelTechnique();
        Play(nameof(ServerTechniqueReleased));
    }
}
