using System.Globalization;
using System.Net;
using Kelvorn.Engine.App;

namespace Kelvorn.Servers.Master;

/// <summary>
/// The "master" mode of the servers program: options from the command line, then the master runs until
/// stopped. Flags: --port N or --urls http://ADDRESS:PORT, --public-url URL (what started game servers
/// are told), --spawn-processes (empty zones get a child game server process), --countries 1,2 (what the
/// child processes host), --backend URL (the backend the child processes ask about their players). The registration key comes from the environment variable KELVORN_MASTER_KEY;
/// with --spawn-processes and none set, a random one is made for the children.
/// </summary>
public static class MasterMode
{
    public const string Usage = "master [--port N | --urls http://ADDRESS:PORT] [--public-url URL] [--spawn-processes --backend URL] [--countries 1,2]";

    /// <summary>Reads the flags; null with the reason when one is wrong.</summary>
    public static MasterOptions? Parse(IReadOnlyList<string> args, out string error, Func<IReadOnlyList<string>, int[], IGameServerFactory>? processFactory = null)
    {
        error = "";
        int port = 0;
        var address = IPAddress.Loopback;
        string? publicUrl = null;
        bool spawn = false;
        string? backend = null;
        int[] countries = { 1 };
        for (int i = 0; i < args.Count; i++)
        {
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--port":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        error = "--port needs a number from 0 to 65535.";
                        return null;
                    }
                    break;
                case "--urls":
                    if (!Uri.TryCreate(Next(), UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
                    {
                        error = "--urls needs an http address with a port.";
                        return null;
                    }
                    port = uri.Port;
                    address = uri.Host is "localhost" ? IPAddress.Loopback
                        : uri.Host is "*" or "+" or "0.0.0.0" ? IPAddress.Any
                        : IPAddress.TryParse(uri.Host, out var ip) ? ip : IPAddress.Loopback;
                    break;
                case "--public-url":
                    publicUrl = Next();
                    if (!Uri.TryCreate(publicUrl, UriKind.Absolute, out _))
                    {
                        error = "--public-url needs an address.";
                        return null;
                    }
                    break;
                case "--spawn-processes":
                    spawn = true;
                    break;
                case "--backend":
                    backend = Next();
                    if (!Uri.TryCreate(backend, UriKind.Absolute, out _))
                    {
                        error = "--backend needs the backend's address.";
                        return null;
                    }
                    break;
                case "--countries":
                    try
                    {
                        countries = (Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)
                            .Select(c => int.Parse(c, NumberStyles.None, CultureInfo.InvariantCulture)).ToArray();
                    }
                    catch (FormatException)
                    {
                        countries = Array.Empty<int>();
                    }
                    if (countries.Length == 0)
                    {
                        error = "--countries needs country numbers separated by commas.";
                        return null;
                    }
                    break;
                default:
                    error = $"unknown flag {args[i]}";
                    return null;
            }
        }
        if (spawn && backend == null)
        {
            error = "--spawn-processes needs --backend URL: the started game servers ask it about their players.";
            return null;
        }
        string? key = Environment.GetEnvironmentVariable(ProcessGameServerFactory.KeyVariable);
        if (string.IsNullOrEmpty(key) && spawn) key = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        return new MasterOptions
        {
            Port = port,
            Address = address,
            PublicUrl = publicUrl,
            RegistrationKey = string.IsNullOrEmpty(key) ? null : key,
            Factory = spawn
                ? (processFactory ?? ((extra, c) => ProcessGameServerFactory.ForThisProgram(extra, c)))(new[] { "--backend", backend! }, countries)
                : null,
        };
    }

    /// <summary>
    /// Settings of a process that is a master: collections of the older generations run beside the
    /// handlers rather than stopping them, so a burst of requests is answered without a pause.
    /// </summary>
    public static void TuneProcess() => System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;

    /// <summary>Runs the master until the token is cancelled; returns the exit code.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, CancellationToken stop)
    {
        TuneProcess();
        var options = Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine("master: " + error);
            Console.Error.WriteLine("usage: " + Usage);
            return 2;
        }
        await using var master = await MasterServer.StartAsync(options).ConfigureAwait(false);
        if (options.RegistrationKey == null) Log.Write("No registration key set: only game servers on this machine may register.");
        try { await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        return 0;
    }
}
