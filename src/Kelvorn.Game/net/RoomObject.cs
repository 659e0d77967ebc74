/*
 * Flattens the master's room record into the values a list row shows, resolving the map's icon and
 * title once, at construction. RoomManager builds these entries anew for each list or push, then
 * uses IsLocked, GameMode, RoomID and NodeRoom to steer a join.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Core;
using Kelvorn.Game.Match;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>One entry of the room list, built from the master's record of a room.</summary>
public class RoomObject
{
    private Sprite? mapIcon;
    private int maxPlayer;
    private int currentPlayer;
    private string roomName = "";
    private bool isTeamMode;
    private string mapName = "";
    private int roomId;
    private string modeTittle = "";
    private string password = "";
    private Map? map;
    private Kelvorn.Protocol.Records.GameMode gameMode;
    public bool ignoreAttributes;
    public bool canFly;
    public bool canUseTechniques;

    /// <summary>
    /// Leaves Initialized false, which sets such an entry apart from one built from a room.
    /// </summary>
    public RoomObject()
    {
    }

    public RoomObject(NodeRoom room, Lua? lua)
    {
        // The map is null without a Lua component or when the lookup finds none; the icon is then
        // null and the map name empty, and the row can still be joined.
        map = lua?.maps.GetMap(room.mapId);
        mapIcon = map == null ? null : lua!.spriteDatabase.GetSprite(map.roomListIcon);
        // The title's key is also its fallback, so a title without translation shows the key
        // itself.
        mapName = map == null ? "" : TranslateHandler.GetMessage(map.tittleHash, map.tittleHash);
        maxPlayer = room.maxPlayers;
        currentPlayer = room.currentPlayers;
        roomName = room.roomName ?? "";
        isTeamMode = room.teamMode;
        roomId = room.roomId;
        // Every entry carries the Unlimited title, whatever the room's own mode.
        modeTittle = TranslateHandler.GetMessage("g_m_t_4", "Unlimited");
        // Null becomes empty because IsLocked reads the length: a room without a password counts
        // as open, one with "abc" as locked.
        password = room.roomPassword ?? "";
        gameMode = room.gameMode;
        ignoreAttributes = room.ignoreAttributes;
        canFly = room.canFly;
        canUseTechniques = room.canUseTechniques;
        Initialized = true;
        NodeRoom = room;
    }

    public Sprite? MapIcon => mapIcon;
    public int MaxPlayer => maxPlayer;
    public int CurrentPlayer => currentPlayer;
    public string RoomName => roomName;
    public bool IsTeamMode => isTeamMode;
    public string MapName => mapName;
    public int RoomID => roomId;
    public string ModeTittle => modeTittle;
    public string Password => password;
    public Map? Map => map;
    public Kelvorn.Protocol.Records.GameMode GameMode => gameMode;
    public bool Initialized { get; set; }
    public NodeRoom NodeRoom { get; set; }

    /// <summary>Whether joining asks for a password (the lists show only that a room is locked).</summary>
    public bool IsLocked => password.Length > 0;
}
