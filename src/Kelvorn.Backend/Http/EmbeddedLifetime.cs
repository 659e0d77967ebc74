using Microsoft.Extensions.Hosting;

namespace Kelvorn.Backend.Http;

/// <summary>
/// A host lifetime that leaves the process's signals alone: the program that embeds the server (the servers
/// program, the desktop window, a test) decides when it stops and stops it in order, instead of each web
/// host taking SIGTERM or Ctrl+C for itself.
/// </summary>
public sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
