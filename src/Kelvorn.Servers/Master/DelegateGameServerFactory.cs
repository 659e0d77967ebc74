namespace Kelvorn.Servers.Master;

/// <summary>A factory that starts game servers in this process through a delegate (the embedded default).</summary>
public sealed class DelegateGameServerFactory : IGameServerFactory
{
    private readonly Func<GameServerLaunch, CancellationToken, Task> _launch;

    public DelegateGameServerFactory(Func<GameServerLaunch, CancellationToken, Task> launch, params int[] countries)
    {
        _launch = launch ?? throw new ArgumentNullException(nameof(launch));
        Countries = countries.Length == 0 ? new[] { 1 } : countries;
    }

    public IReadOnlyList<int> Countries { get; }

    public Task LaunchAsync(GameServerLaunch launch, CancellationToken cancellation) => _launch(launch, cancellation);
}
