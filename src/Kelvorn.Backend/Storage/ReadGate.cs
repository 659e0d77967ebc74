namespace Kelvorn.Backend.Storage;

/// <summary>
/// Lets a fixed number of reads run at once; the rest wait without holding a thread. A waiting read marked urgent
/// (the reply of a write that has already committed) goes before the plain reads queued at the same time.
/// </summary>
internal sealed class ReadGate
{
    private readonly object _lock = new();
    private readonly Queue<TaskCompletionSource> _urgent = new();
    private readonly Queue<TaskCompletionSource> _normal = new();
    private int _free;

    public ReadGate(int count) => _free = count;

    public ValueTask WaitAsync(bool urgent, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        TaskCompletionSource waiter;
        lock (_lock)
        {
            if (_free > 0)
            {
                _free--;
                return ValueTask.CompletedTask;
            }
            // Made only for a read that must wait: one let straight in costs nothing.
            waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            (urgent ? _urgent : _normal).Enqueue(waiter);
        }
        return ct.CanBeCanceled ? WaitQueued(waiter, ct) : new ValueTask(waiter.Task);
    }

    private static async ValueTask WaitQueued(TaskCompletionSource waiter, CancellationToken ct)
    {
        // A cancelled waiter stays queued; Release skips it, as its result can no longer be set.
        using (ct.Register(static w => ((TaskCompletionSource)w!).TrySetCanceled(), waiter))
            await waiter.Task.ConfigureAwait(false);
    }

    public void Release()
    {
        lock (_lock)
        {
            while (_urgent.TryDequeue(out var next) || _normal.TryDequeue(out next))
                if (next.TrySetResult()) return;
            _free++;
        }
    }
}
