namespace Kelvorn.Protocol.Messages;

/// <summary>The network behaviours whose handlers game-server messages call; names are dispatched per behaviour.</summary>
public enum NetBehaviour
{
    /// <summary>The client's own connection object: login, routing, lists, lobby, match end.</summary>
    NetworkClient,

    /// <summary>The optional lobby chat object.</summary>
    NetworkLobby,

    /// <summary>The room object instantiated per room.</summary>
    Room,

    /// <summary>The per-fighter message hub.</summary>
    RPCS,

    /// <summary>The hunt kind's energy-charge component on the owner's fighter.</summary>
    EnergyChargeClient,

    /// <summary>The energy-charge component on another player's fighter.</summary>
    EnergyChargeProxy,

    /// <summary>The hunt-mode skill executor beside the fighter.</summary>
    SkillExecutorClient,

    /// <summary>A server-spawned technique object.</summary>
    NetworkTechnique,

    /// <summary>A mob.</summary>
    NetworkMobBehavior,

    /// <summary>The slime kind on a mob object.</summary>
    SlimeBehavior,

    /// <summary>A loot object.</summary>
    NetworkLootBehavior,

    /// <summary>The chat test object with its own network view.</summary>
    ChatServer,

    /// <summary>The receiver of the server's stat corrections on the owner's fighter.</summary>
    StatSyncStreamerReceiver,
}
