using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Net;

/// <summary>Authored room settings of one map for the older lobby's room list.</summary>
public class ConnectRoomSettings
{
    public bool requireItem;
    public int requiredItemToConnectRoom = -1;
    public int requiredCurrentDimension = -1;
    public bool canCreateRoom = true;
    public int requiredItemId;
    public int mapId;
}

/// <summary>The scene's list of per-map room settings.</summary>
public class RoomHandler : Behaviour
{
    public readonly List<ConnectRoomSettings> data = new();
    public bool ignoreLocalData;

    public bool IgnoreLocalData => ignoreLocalData;

    public IReadOnlyList<ConnectRoomSettings> MapData => data;

    /// <summary>The map ids of the settings that need no item, in list order.</summary>
    public List<int> GetData() => data.Where(d => !d.requireItem).Select(d => d.mapId).ToList();
}
