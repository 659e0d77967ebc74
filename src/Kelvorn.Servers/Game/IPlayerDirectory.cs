namespace Kelvorn.Servers.Game;

/// <summary>Who a joining player is: the backend's answer for their token, or null when it does not know them.</summary>
public interface IPlayerDirectory
{
    Task<PlayerRecord?> LookUpAsync(string token, CancellationToken cancel);
}
