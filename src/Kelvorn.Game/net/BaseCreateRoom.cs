using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Net;

/// <summary>A create-room dialog: the room being made and the opener's close action.</summary>
public abstract class BaseCreateRoom : Behaviour
{
    public CreateRoomData roomData = new();
    public Action? onClose;

    public virtual void Request(Action? onClose) { }

    public virtual void OnSelectMap(Map map)
    {
        roomData.map = map;
        roomData.playerCount = map.playerQuantity;
    }

    public virtual void CreateRoom() { }
}
