using System.Net;
using System.Numerics;

namespace Kelvorn.Servers.Game;

/// <summary>How a game server listens and what its built-in rooms look like.</summary>
public sealed class GameServerOptions
{
    /// <summary>Where to listen; loopback unless the operator opens it to a network.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>The server's own password; clients log in with the empty one unless the operator sets it.</summary>
    public string Password { get; init; } = "";

    public int MaxPlayers { get; init; } = 256;

    /// <summary>Players per lobby zone; a full zone opens another.</summary>
    public int LobbyZoneCapacity { get; init; } = 50;

    /// <summary>Where a fighter appears in a lobby zone when the client names no place.</summary>
    public Vector2 LobbySpawn { get; init; } = new(0, 2);

    /// <summary>
    /// Where a fighter appears in a room a player made (the hunting grounds have their own): above the
    /// arena's middle blocks, which fill the ground from 0 to 1.5, and above the open maps' ground.
    /// </summary>
    public Vector2 RoomSpawn { get; init; } = new(0, 2);

    /// <summary>The map id of the lobby zones (the map settings' lobby map).</summary>
    public int LobbyMap { get; init; } = 10;

    /// <summary>Seconds of room time a melee step waits for its victims' reports before the attacker hears its result.</summary>
    public double MeleeResultWindow { get; init; } = MeleeRules.ResultWindow;

    /// <summary>The match settings id of lobby zones (0 an open zone; 4 the hunt kind, whose melee the server decides).</summary>
    public int LobbyGameSettings { get; init; }

    /// <summary>Maps whose rooms are battle royales: the storm closes in and hurts whoever is outside.</summary>
    public IReadOnlyCollection<int> BattleRoyaleMaps { get; init; } = [4];

    /// <summary>Seconds the podium of a battle royale's end shows before the results follow.</summary>
    public double BattleRoyalePodiumSeconds { get; init; } = 4;

    /// <summary>The storm's timings (the defaults when null).</summary>
    public Kelvorn.Protocol.Game.StormTimeline.Settings? StormSettings { get; init; }

    /// <summary>The map, match-kind settings id and spawn point of ranked rooms.</summary>
    public int RankedMap { get; init; } = 3;
    public int RankedGameSettings { get; init; } = 2;
    public Vector2 RankedSpawn { get; init; } = new(0, 2);

    /// <summary>Seconds of a ranked round before the time-out decides it.</summary>
    public float RankedRoundSeconds { get; init; } = RankedRules.DefaultRoundSeconds;

    /// <summary>Seconds of a team match by the room's time choice; a choice past the list has no limit.</summary>
    public IReadOnlyList<double> TeamMatchSeconds { get; init; } = [180, 300, 600];

    /// <summary>Kills that win a team match for a team before its time runs out, and the only end of a match with no time limit.</summary>
    public int TeamKillTarget { get; init; } = 10;

    /// <summary>Seconds both paired players have to reach the ranked room before the match is cancelled.</summary>
    public double RankedJoinSeconds { get; init; } = 30;

    /// <summary>Seconds after a room opens before its first gadget (in rooms that allow them).</summary>
    public double FirstGadgetAt { get; init; } = 5;

    /// <summary>Whether lobby zones get gadgets.</summary>
    public bool LobbyGadgets { get; init; }

    /// <summary>Most rooms (lobby zones and match rooms) open at once; asking for more gets the room-unavailable error.</summary>
    public int MaxRooms { get; init; } = 256;

    /// <summary>Most rooms a room list carries (the newest first).</summary>
    public int MaxListedRooms { get; init; } = 100;

    /// <summary>Ticks a second of the run loop.</summary>
    public int TickRate { get; init; } = 60;

    /// <summary>Reliable messages a player may send in a second (and in one burst); a sustained flood cuts them off.</summary>
    public double MessagesPerSecond { get; init; } = 120;
    public double MessageBurst { get; init; } = 240;

    /// <summary>Packets a client may send in a second before it is cut off.</summary>
    public int MaxPacketsPerSecond { get; init; } = 600;

    /// <summary>Milliseconds between transport flushes (merged sends and resends).</summary>
    public int TransportUpdateMs { get; init; } = 15;

    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>The techniques and their costs; the content folder's technique settings when null.</summary>
    public TechniqueCatalogue? Techniques { get; init; }

    /// <summary>The hunt missions mission givers' registrations are checked against; the content folder's when null.</summary>
    public HuntMissions? HuntMissions { get; init; }
}
