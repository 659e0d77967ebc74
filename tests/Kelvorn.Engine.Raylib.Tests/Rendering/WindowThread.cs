using System.Collections.Concurrent;
using Raylib_cs;

namespace Kelvorn.Engine.Raylib.Tests.Rendering;

/// <summary>
/// One hidden raylib window for the whole test run, owned by a thread of its own: GL calls must come
/// from the thread that made the context, and xunit may run tests on any thread.
/// </summary>
public sealed class WindowThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public WindowThread()
    {
        var ready = new TaskCompletionSource();
        _thread = new Thread(() =>
        {
            try
            {
                Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib_cs.Raylib.InitWindow(320, 240, "render tests");
                ready.SetResult();
            }
            catch (Exception ex)
            {
                ready.SetException(ex);
                return;
            }
            foreach (var action in _work.GetConsumingEnumerable()) action();
            Raylib_cs.Raylib.CloseWindow();
        }) { IsBackground = true, Name = "raylib window" };
        _thread.Start();
        ready.Task.Wait(TimeSpan.FromSeconds(30));
    }

    public T Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception ex) { done.SetException(ex); }
        });
        if (!done.Task.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("The window thread did not answer.");
        return done.Task.Result;
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowThread>
{
    public const string Name = "raylib window";
}
