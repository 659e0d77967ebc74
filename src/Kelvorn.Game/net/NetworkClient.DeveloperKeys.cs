using Kelvorn.Engine.App;
using Kelvorn.Engine.Input;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

public partial class NetworkClient
{
    /// <summary>The room the developer key F2 creates.</summary>
    public CreateRoomArgs fakeRoom = new();

    public void RequestPlay() => Send(NetworkClientMessages.RequestPlay, "");

#if DEBUG
    private InputSystem? _developerInput;

    // Developer keys of a hardware keyboard, in debug builds only: a player's build never reads them, and
    // 1, 9 and 0 would otherwise also reach the fighter's technique keys.
    protected override void LateUpdate()
    {
        _developerInput ??= Host.GetSystem<InputSystem>();
        var keys = _developerInput;
        if (keys == null || !keys.AnyKeyDown) return;
        if (keys.GetKeyDown(Key.D1)) RequestPlay();
        if (keys.GetKeyDown(Key.F1)) Connect(fakeHost, () => Log.Write("Connect sucess"), null);
        if (keys.GetKeyDown(Key.F2)) CreateNetworkLobby(fakeRoom);
        if (keys.GetKeyDown(Key.F3)) ConnectOnFirstRoom("");
        if (keys.GetKeyDown(Key.F4)) GetRoomData("Open", reply => Log.Write("Rooms: " + reply), null);
        if (keys.GetKeyDown(Key.F5)) ConnectOnLobby();
        if (keys.GetKeyDown(Key.F6)) DisconnectFromServer(null);
        if (keys.GetKeyDown(Key.F9)) Send(NetworkClientMessages.CreateMatchKey, true);
        if (keys.GetKeyDown(Key.F10)) Send(NetworkClientMessages.ConnectOnKey, 0);
        if (keys.GetKeyDown(Key.F12)) Send(NetworkClientMessages.GetServerInfosRequest, 0);
        if (keys.GetKeyDown(Key.D9)) ConnectOnAnotherDimension("desert_lobby", 0);
        if (keys.GetKeyDown(Key.D0)) ConnectOnAnotherDimension("hunt_1", 1);
    }
#endif
}
