using Kelvorn.Engine.Scene;
using Kelvorn.Network;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Spawn;

namespace Kelvorn.Game.Net;

/// <summary>The room object's marker: reads the room id and sets the room up once.</summary>
public class OnInstantiateRoom : Behaviour, INetworkInstantiated
{
    public int roomId;

    public void OnNetworkInstantiate(NetworkView view, NetMessageInfo info)
    {
        if (view.InstantiationData.Length > SpawnLayouts.RoomId && view.InstantiationData[SpawnLayouts.RoomId] is int id) roomId = id;
        SceneObject.GetComponent<Room>()?.Initialize();
    }
}
