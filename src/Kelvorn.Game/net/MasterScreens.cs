using Kelvorn.Engine.Scene;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Net;

/// <summary>
/// The lobby's ways into the master's screens: the zone picker of its "connect lobby" button and the
/// room list. Each finds the scene's screen (or makes it, with the shared windows it draws into).
/// </summary>
public static class MasterScreens
{
    /// <summary>The dimension of the lobby's connect button.</summary>
    public const string LobbyDimension = "daily_forest_lobby_1";

    /// <summary>Opens the zone picker of a dimension; onClose runs when the picker closes without entering a zone.</summary>
    public static NodeZoneManager OpenZonePicker(string dimension = LobbyDimension, Action? onClose = null) =>
        OpenZonePicker(dimension, "", onClose);

    /// <summary>The same, with the spawn tag handed to the zone's first room.</summary>
    public static NodeZoneManager OpenZonePicker(string dimension, string spawnTag, Action? onClose)
    {
        var picker = Ensure<NodeZoneManager>("Zone picker");
        Ensure<SimpleServerConnect>("Server connector");
        Action? once = null;
        once = () =>
        {
            picker.OnCloseEvent -= once;
            onClose?.Invoke();
        };
        picker.OnCloseEvent += once;
        if (spawnTag.Length > 0) picker.Request(dimension, spawnTag);
        else picker.Request(dimension);
        return picker;
    }

    /// <summary>Starts the ranked search; onClose runs once when it ends without a match.</summary>
    public static RankedMatch OpenRankedSearch(Action? onClose = null)
    {
        var ranked = Ensure<RankedMatch>("Ranked search");
        Ensure<SimpleServerConnect>("Server connector");
        Action? once = null;
        once = () =>
        {
            ranked.OnCloseEvent -= once;
            onClose?.Invoke();
        };
        ranked.OnCloseEvent += once;
        ranked.RequestRankedMatch();
        return ranked;
    }

    /// <summary>Opens the room list with the master's rooms, following them while it is open.</summary>
    public static RoomManager OpenRoomList()
    {
        var list = RoomManager.Instance ?? Ensure<RoomControler>("Room list");
        Ensure<SimpleServerConnect>("Server connector");
        list.RequestRoomList();
        return list;
    }

    private static T Ensure<T>(string name) where T : Behaviour, new()
    {
        if (DynamicScrollWindow.Instance == null) new SceneObject("Scroll window").AddComponent<DynamicScrollWindow>();
        if (FlexibleWindow.Instance == null) new SceneObject("Dialog").AddComponent<FlexibleWindow>();
        return SceneObject.FindFirstActive<T>() ?? new SceneObject(name).AddComponent<T>();
    }
}
