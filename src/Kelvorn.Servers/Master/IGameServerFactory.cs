namespace Kelvorn.Servers.Master;

/// <summary>
/// Starts a game server for an empty zone. The started server registers itself with the master over the
/// network like any other; the master's creation request completes when that registration arrives.
/// </summary>
public interface IGameServerFactory
{
    /// <summary>Countries whose zones this factory can host, in the order players see them.</summary>
    IReadOnlyList<int> Countries { get; }

    /// <summary>Starts the server; throws when it cannot be started. It need not wait for the registration.</summary>
    Task LaunchAsync(GameServerLaunch launch, CancellationToken cancellation);
}

/// <summary>What a started game server is to serve and where its master is.</summary>
public sealed record GameServerLaunch(string Dimension, int Zone, int CountryId, string MasterUrl, string? RegistrationKey);
