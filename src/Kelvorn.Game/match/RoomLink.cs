using Kelvorn.Engine;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Match;

/// <summary>
/// Keeps a scene part subscribed to the scene's room object: it finds the room when there is none (at
/// most four times a second, so a scene without one costs no search a frame), attaches once, and
/// detaches when the room goes or the part does.
/// </summary>
internal sealed class RoomLink(Action<Room> attach, Action<Room> detach)
{
    private const double LookEvery = 0.25;
    private Room? _room;
    private double _nextLook = double.NegativeInfinity;

    public Room? Room => _room is { IsDestroyed: false } ? _room : null;

    /// <summary>Finds and attaches the room when not linked; <paramref name="now"/> the host's time.</summary>
    public void Refresh(EngineHost host)
    {
        if (_room is { IsDestroyed: false }) return;
        if (_room != null)
        {
            detach(_room);
            _room = null;
        }
        double now = host.Time.TimeSinceStart;
        if (now < _nextLook) return;
        _nextLook = now + LookEvery;
        var room = host.Scenes.FindFirstActive<Room>();
        if (room == null) return;
        _room = room;
        attach(room);
    }

    public void Release()
    {
        if (_room != null) detach(_room);
        _room = null;
    }
}
