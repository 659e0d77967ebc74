using System.Diagnostics;
using Kelvorn.Engine.App;
using Kelvorn.Protocol.Game;

namespace Kelvorn.Servers.Game;

public sealed partial class GameServer
{
    /// <summary>
    /// A stop its operator asked for, run once the tick loop has ended: what players earned in free play is
    /// written as if each left the room, matches without an outcome are logged as abandoned, every player is
    /// told why the connection closes, and the writes still in flight are waited for (within the budget).
    /// </summary>
    public void Shutdown(TimeSpan within)
    {
        foreach (var room in _rooms.Values.ToList())
        {
            if (room.Ranked != null || room.Lobby != null)
                Log.Write($"Game server: the match of room {room.Id} is abandoned: the server is stopping.");
        }
        foreach (var p in _players.Values.ToList())
        {
            if (p.Room is { } room) RecordFreePlay(room, p);
            _net.Disconnect(p.NetworkId, GameWire.CodeServerStopping);
        }
        long until = Stopwatch.GetTimestamp() + (long)(within.TotalSeconds * Stopwatch.Frequency);
        // The goodbyes leave on the next flushes.
        long flushUntil = _players.Count == 0 ? 0 : Stopwatch.GetTimestamp() + Stopwatch.Frequency / 10;
        while (Stopwatch.GetTimestamp() < until && (PendingRecords > 0 || Stopwatch.GetTimestamp() < flushUntil))
        {
            _net.Poll();
            FinishRecords();
            Thread.Sleep(5);
        }
        FinishRecords();
        if (PendingRecords > 0) Log.Write($"Game server: stopped with {PendingRecords} results not yet written.");
    }
}
