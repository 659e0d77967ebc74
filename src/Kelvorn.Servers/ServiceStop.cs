using System.Runtime.InteropServices;

namespace Kelvorn.Servers;

/// <summary>
/// The servers program's stop request: SIGTERM (a service manager, a container stop) and SIGINT (Ctrl+C)
/// each end the wait of the running mode once, so that it stops its servers in order and exits 0. The
/// signals are taken from the runtime's default (which would end the process at once), and a signal that
/// arrives while the program is already stopping, or after it stopped, changes nothing.
/// </summary>
public sealed class ServiceStop : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly PosixSignalRegistration[] _signals;
    private int _disposed;

    public ServiceStop()
    {
        _signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
        Token = _stop.Token;
    }

    public CancellationToken Token { get; }

    /// <summary>The signal that asked for the stop, once one has.</summary>
    public PosixSignal? Signal { get; private set; }

    /// <summary>Blocks until a stop is asked for.</summary>
    public void Wait() => Token.WaitHandle.WaitOne();

    /// <summary>Asks for the stop as a signal would.</summary>
    public void Request()
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        try { _stop.Cancel(); } catch (ObjectDisposedException) { }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Signal ??= context.Signal;
        Request();
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        foreach (var s in _signals) s.Dispose();
        _stop.Dispose();
    }
}
