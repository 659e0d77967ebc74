using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Net;

/// <summary>A room-list row; the authored row is one of its two kinds.</summary>
public abstract class BaseTemplateRoom : PooledScrollRectElement<RoomObject>
{
    /// <summary>The spectator button's action (rows without one ignore it).</summary>
    public virtual void InsertSpectatorEvent(Action<RoomObject, int>? onSpectate) { }
}

/// <summary>The room list's rows.</summary>
public class TemplateRoomManager : SimplePooledScrollRect<RoomObject, BaseTemplateRoom>;
