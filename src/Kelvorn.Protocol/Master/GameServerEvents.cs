using Kelvorn.Protocol.Messages;

namespace Kelvorn.Protocol.Master;

/// <summary>
/// What game servers and the master say to each other over the master's Socket.IO endpoint. A game
/// server connects with the query key <see cref="RoleQueryKey"/> set to <see cref="RoleGameServer"/>,
/// registers once per connection, then sends its status at least every heartbeat interval.
/// </summary>
public static class GameServerEvents
{
    public const string RoleQueryKey = "role";
    public const string RoleGameServer = "gameserver";

    /// <summary>Game server → master: a GameServerRegistration as JSON text.</summary>
    public const string Register = "registerGameServer";

    /// <summary>Master → game server: bool accepted, text reason (empty when accepted).</summary>
    public const string OnRegister = "OnRegisterGameServer";

    /// <summary>Game server → master: a GameServerStatus as JSON text; it is also the heartbeat.</summary>
    public const string Heartbeat = "gameServerHeartbeat";

    /// <summary>
    /// Master → game server: text match key of a ranked pairing the game server is to host, and the key's
    /// lifetime in seconds; the two paired players present it with "RequestRankedMatchWithKey".
    /// </summary>
    public const string RankedMatchKey = "rankedMatchKey";

    /// <summary>Master → game server: the master is stopping (its operator asked); the server keeps its players and registers again when a master answers.</summary>
    public const string MasterStopping = "masterStopping";

    /// <summary>Master → client or game server: text reason an event was refused (unknown, malformed, over a limit).</summary>
    public const string OnMasterError = "OnMasterError";

    private static readonly Type S = typeof(string), B = typeof(bool);

    /// <summary>Every event with its arguments; ToServer is game server → master.</summary>
    public static readonly IReadOnlyList<MasterEventDef> All = new[]
    {
        new MasterEventDef(Register, MessageDirection.ToServer, new[] { S }),
        new MasterEventDef(Heartbeat, MessageDirection.ToServer, new[] { S }),
        new MasterEventDef(OnRegister, MessageDirection.ToClient, new[] { B, S }),
        new MasterEventDef(RankedMatchKey, MessageDirection.ToClient, new[] { S, typeof(int) }),
        new MasterEventDef(OnMasterError, MessageDirection.ToClient, new[] { S }),
        new MasterEventDef(MasterStopping, MessageDirection.ToClient, Array.Empty<Type>()),
    };
}
