using System.Collections.Concurrent;
using Kelvorn.Engine.App;

namespace Kelvorn.Engine.Hosting;

/// <summary>Work posted from any thread, run on the frame loop at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Count => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Runs what was queued when the drain began; work posted meanwhile waits for the next frame.</summary>
    public int Drain()
    {
        int n = _queue.Count;
        int ran = 0;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            ran++;
            try { action(); }
            catch (Exception ex) { Log.Exception("Main-thread work", ex); }
        }
        return ran;
    }
}
