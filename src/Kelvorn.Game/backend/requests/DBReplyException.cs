namespace Kelvorn.Game.Backend.Requests;

/// <summary>A success reply that is not JSON, or lacks or mistypes a member that its handler reads.</summary>
public sealed class DBReplyException : Exception
{
    public DBReplyException(string message, Exception? inner = null) : base(message, inner) { }
}
