namespace Kelvorn.Network.Server;

/// <summary>The server's answer to a login: accept, or refuse with a code the client sees.</summary>
public readonly record struct LoginDecision(bool Accepted, int Code)
{
    public static LoginDecision Accept => new(true, 0);

    public static LoginDecision Refuse(int code) => new(false, code);
}
