namespace Kelvorn.Backend.Http;

/// <summary>
/// Returned by a handler that looked first on a read connection and found that it must write: the work runs on the
/// writer afterwards, inside its own write transaction, and checks again what it read (it may have changed meanwhile).
/// </summary>
public sealed class ThenWrite
{
    public ThenWrite(Func<ApiContext, object?> writer) => Writer = writer;

    public Func<ApiContext, object?> Writer { get; }
}
