using Kelvorn.Engine.App;
using Kelvorn.Game.Net;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Match;

// The podium at a match's end: the server's play-mode end brings it in (after the round messages showing
// then), and its ranked or chest end takes it out again two seconds later, on the way back.
public partial class GameplayManager
{
    /// <summary>Seconds the podium stays before the ranked or chest end takes it down.</summary>
    public const float PodiumSeconds = 2f;

    private NetworkClient? _endConnection;

    private MessageScreen? Messages => SceneObject.GetComponent<MessageScreen>() ?? Host.Scenes.FindFirstActive<MessageScreen>();

    private Room? _podiumRoom;

    private void ListenForMatchEnd(Room room)
    {
        if (_podiumRoom != room)
        {
            if (_podiumRoom != null) UnlistenMatchEnd(_podiumRoom);
            _podiumRoom = room;
            room.PlayModeEnded += OnPlayModeEnded;
        }
        var connection = Connection;
        if (connection == null || connection == _endConnection) return;
        UnlistenConnectionEnd();
        _endConnection = connection;
        connection.OnRankedResult += OnRankedEnd;
        connection.OnChestResult += OnChestEnd;
    }

    private void UnlistenMatchEnd(Room room)
    {
        room.PlayModeEnded -= OnPlayModeEnded;
        if (_podiumRoom == room) _podiumRoom = null;
    }

    private void UnlistenConnectionEnd()
    {
        if (_endConnection == null) return;
        _endConnection.OnRankedResult -= OnRankedEnd;
        _endConnection.OnChestResult -= OnChestEnd;
        _endConnection = null;
    }

    /// <summary>The podium's lines of a play-mode end: its "users", none when the text cannot be read.</summary>
    public static List<DBNetworkScore> PodiumLines(string json)
    {
        try
        {
            if (JToken.Parse(json) is JObject o && o["users"] is JArray users
                && WireJson.TryDeserialize<List<DBNetworkScore>>(users.ToString(Newtonsoft.Json.Formatting.None), out var list, out _) && list != null)
                return list;
        }
        catch (Newtonsoft.Json.JsonException) { }
        Log.Write("GameplayManager: the match's end carried no podium.");
        return new List<DBNetworkScore>();
    }

    /// <summary>The play-mode end: the podium, once the round messages showing now have shown.</summary>
    public void OnPlayModeEnded(string json)
    {
        Log.Write("Dispose: " + json);
        var lines = PodiumLines(json);
        void Show() => KelvornScoreboard.Instance?.Configure(lines);
        if (Messages is { } screen) screen.AfterQueue(Show);
        else Show();
    }

    private void OnRankedEnd(string _) => WhenMessagesShown("C", "D");

    private void OnChestEnd(int _) => WhenMessagesShown("A", "B");

    private void WhenMessagesShown(string afterQueue, string atOnce)
    {
        if (Messages is { IsRunning: true } screen) screen.AfterQueue(() => CloseScoreboard(afterQueue));
        else CloseScoreboard(atOnce);
    }

    /// <summary>Two seconds more of the podium, then it slides out and the player leaves the server.</summary>
    public void CloseScoreboard(string origin)
    {
        Log.Write("origin: " + origin);
        var connection = Connection;
        StartRoutine(After(PodiumSeconds, () => PodiumOut(() =>
        {
            Log.Write("AbandonarPartidaCallback");
            connection?.DisconnectAndDispose();
        })));
    }

    /// <summary>Takes the podium down when it is up, then goes on.</summary>
    private static void PodiumOut(Action then)
    {
        if (KelvornScoreboard.Instance is { IsShown: true } podium) podium.FadeOut(then);
        else then();
    }
}
