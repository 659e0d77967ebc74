namespace Kelvorn.Backend.Http;

/// <summary>Returned by a write handler whose reply is only a read: the reply is built after the commit, outside the write lock.</summary>
public sealed class ThenRead
{
    public ThenRead(long userId, Func<ApiContext, object?> reader)
    {
        UserId = userId;
        Reader = reader;
    }

    /// <summary>Whose data the reply reads (the login handler learns it only while it runs).</summary>
    public long UserId { get; }

    public Func<ApiContext, object?> Reader { get; }
}
