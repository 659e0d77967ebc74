/*
 * Names the events that the master server and its clients exchange, and ties each name to a
 * direction and its argument types in one table. The constants hold the exact text of the names,
 * and All turns them into MasterEventDef rows through the Up and Down helpers. The table is kept
 * by hand, and MessageCatalog does not read this class, so a new constant is missing from All
 * until it is given a row.
 */
using Kelvorn.Protocol.Messages;

namespace Kelvorn.Protocol.Master;

/// <summary>The master server's Socket.IO events and handshake query key, as both ends spell them.</summary>
public static class MasterEvents
{
    /// <summary>Query key of the handshake; its value is "toten: " and a number.</summary>
    public const string QueryKey = "toten";

    /// <summary>Prefix of the query value.</summary>
    public const string QueryValuePrefix = "toten: ";

    // ---- client to master ----
    public const string GetRooms = "getRooms";
    public const string JoinRoomGroup = "joinroomgroup";
    public const string LeaveRoomGroup = "leaveroomgroup";
    public const string GetDedicatedServers = "getDedicatedServers";
    public const string LeaveServerUpdateGroup = "leaveServerUpdateGroup";
    public const string CreateDedicatedServer = "createDedicatedServer";
    /// <summary>
    /// Differs from the text of OnRequestJoinVersusMode only in letter case, as the two leave names
    /// do. Names must be compared with case, or the two directions would fall together.
    /// </summary>
    public const string RequestJoinVersusMode = "onrequestjoinversusmode";
    public const string RequestLeaveVersusMode = "onrequestleaveversusmode";

    // ---- master to client ----
    /// <summary>JSON {"connectsPlayers":int,"servers":[ServerInfo]} once connected.</summary>
    public const string InitialInfo = "initialInfo";
    /// <summary>
    /// The text starts in lower case though the constant does not, so nameof would give a different
    /// event name; OnModeNotAvaiable is the same.
    /// </summary>
    public const string OnUserConnected = "onUserConnected";
    public const string UpdateServerList = "updateServerList";
    public const string OnGetRooms = "OnGetRooms";
    public const string OnLeaveRoomGroup = "OnLeaveRoomGroup";
    public const string OnRequestDedicatedServers = "OnRequestDedicatedServers";
    public const string OnServersUpdate = "OnServersUpdate";
    public const string OnSlaveServersUpdate = "OnSlaveServersUpdate";
    public const string OnCreateDedicatedServerSucess = "OnCreateDedicatedServerSucess";
    public const string OnCreateDedicatedServerFail = "OnCreateDedicatedServerFail";
    public const string OnLeaveServerGroup = "OnLeaveServerGroup";
    public const string OnRequestJoinVersusMode = "OnRequestJoinVersusMode";
    public const string OnModeNotAvaiable = "onModeNotAvaiable";
    public const string OnRequestLeaveVersusMode = "OnRequestLeaveVersusMode";
    /// <summary>Match key and ServerInfo JSON, to both paired players.</summary>
    public const string OnFindMatch = "OnFindMatch";

    /// <summary>
    /// Static fields are initialised in the order they are written, so these must stay above All.
    /// Below it they would still be null when the rows are built.
    /// </summary>
    private static readonly Type S = typeof(string), I = typeof(int), B = typeof(bool);

    /// <summary>
    /// With no types given, params supplies an empty array, so Up(GetRooms) declares an event with
    /// zero arguments rather than null ones.
    /// </summary>
    private static MasterEventDef Up(string name, params Type[] args) => new(name, MessageDirection.ToServer, args);

    private static MasterEventDef Down(string name, params Type[] args) => new(name, MessageDirection.ToClient, args);

    /// <summary>Every event with its arguments.</summary>
    public static readonly IReadOnlyList<MasterEventDef> All = new[]
    {
        Up(GetRooms),
        Up(JoinRoomGroup),
        Up(LeaveRoomGroup),
        Up(GetDedicatedServers, S),
        Up(LeaveServerUpdateGroup, S),
        Up(CreateDedicatedServer, S, I, I),
        Up(RequestJoinVersusMode),
        Up(RequestLeaveVersusMode),
        Down(InitialInfo, S),
        Down(OnUserConnected, I),
        Down(UpdateServerList, S),
        Down(OnGetRooms, S),
        Down(OnLeaveRoomGroup, B),
        Down(OnRequestDedicatedServers, S, S),
        Down(OnServersUpdate, S),
        Down(OnSlaveServersUpdate, S),
        Down(OnCreateDedicatedServerSucess, S),
        Down(OnCreateDedicatedServerFail, S),
        Down(OnLeaveServerGroup, B),
        Down(OnRequestJoinVersusMode, S),
        Down(OnModeNotAvaiable, S),
        Down(OnRequestLeaveVersusMode, S),
        Down(OnFindMatch, S, S),
    };
}
