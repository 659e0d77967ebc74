namespace Kelvorn.Game.Backend.Client;

/// <summary>One failing field of a backend validation error.</summary>
public sealed class DBRequestErrorParam
{
    public string field = "";
    public int code;
}
