namespace Kelvorn.Servers.Master;

/// <summary>The master server's entry point for the servers program.</summary>
public static class MasterEntry
{
    /// <summary>Runs the master server until cancelled; returns the exit code.</summary>
    public static int Run(ServerCommandLine cli, CancellationToken cancel)
    {
        Console.Error.WriteLine("Kelvorn.Servers: the master server is not part of this build yet.");
        return 3;
    }
}
