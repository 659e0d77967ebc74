/*
 * Runs test work on the single thread that owns a hidden window. The constructor starts that
 * thread and waits for the window, Run queues work and blocks for its result, and Dispose ends the
 * queue so that the thread leaves its loop and closes the window itself. The collection definition
 * shares one instance among the tests that join it.
 */
using System.Collections.Concurrent;
using Raylib_cs;

namespace Kelvorn.Game.Tests.Look;

/// <summary>One hidden raylib window for the run, on its own thread (GL calls must come from the thread that made the context).</summary>
public sealed class LookWindow : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    private readonly string? _noDisplay;

    public LookWindow()
    {
        // Without a display raylib ends the process; fail the window tests instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            _noDisplay = "The look window tests need a display: run them under xvfb-run -a.";
            // Never started; it only fills the field, and Dispose returns before Join, which would
            // throw on it.
            _thread = new Thread(() => { });
            return;
        }
        var ready = new TaskCompletionSource();
        _thread = new Thread(() =>
        {
            try
            {
                Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib_cs.Raylib.InitWindow(320, 240, "look tests");
                ready.SetResult();
            }
            catch (Exception ex)
            {
                ready.SetException(ex);
                return;
            }
            foreach (var action in _work.GetConsumingEnumerable()) action();
            Raylib_cs.Raylib.CloseWindow();
        }) { IsBackground = true, Name = "look window" };
        _thread.Start();
        ready.Task.Wait(TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// Must not be called from inside queued work: the window thread would wait for itself until
    /// the timeout. An exception from the work reaches the caller wrapped in an AggregateException.
    /// </summary>
    public T Run<T>(Func<T> work)
    {
        if (_noDisplay != null) throw new InvalidOperationException(_noDisplay);
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception ex) { done.SetException(ex); }
        });
        if (!done.Task.Wait(TimeSpan.FromSeconds(120))) throw new TimeoutException("The window thread did not answer.");
        return done.Task.Result;
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        if (_noDisplay != null) return;
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}

[CollectionDefinition(Name)]
public sealed class LookWindowCollection : ICollectionFixture<LookWindow>
{
    public const string Name = "look window";
}
