/*
 * Starts the server role that the command line names and holds it open until a stop signal. The
 * first argument decides the path: master goes straight to MasterMode with the remaining
 * arguments, while the other modes pass through ServerCommandLine.Parse into the switch. Each case
 * there starts its servers in a using declaration and blocks on the ServiceStop, so a signal lets
 * the case end and dispose them. Apart from MasterMode's own result, the exit code is 0 after a
 * stop, 1 for a failure IsStartFailure recognises and 2 for a bad command line.
 */
using Kelvorn.Backend;
using Kelvorn.Protocol.Master;
using Kelvorn.Servers;
using Kelvorn.Servers.Game;
using Kelvorn.Servers.Master;

// Tested before Parse, which refuses this word as a mode.
if (args.Length > 0 && args[0] == "master")
{
    using var stopMaster = StopOnSignal();
    try
    {
        // Awaited here rather than returned as a task, so that failures reach the catch below and
        // stopMaster outlives the run.
        return await MasterMode.RunAsync(args[1..], stopMaster.Token);
    }
    catch (Exception ex) when (IsStartFailure(ex))
    {
        Console.Error.WriteLine($"Kelvorn.Servers: {ex.Message}");
        return 1;
    }
}

var cli = ServerCommandLine.Parse(args, out var error);
if (cli == null)
{
    Console.Error.WriteLine($"Kelvorn.Servers: {error}");
    Console.Error.WriteLine(ServerCommandLine.Usage);
    Console.Error.WriteLine("  " + MasterMode.Usage);
    return 2;
}

// Created before the servers, so a signal that comes during their start is kept and the later Wait
// returns at once.
using var stop = StopOnSignal();
try
{
    switch (cli.Mode)
    {
        case "backend":
        {
            using var backend = new BackendServer();
            backend.Log += Console.Error.WriteLine;
            string url = backend.Start(cli.Urls ?? ServerCommandLine.DefaultBackendUrl, Path.Combine(cli.DataDir, "backend", "kelvorn.sqlite"),
                new BackendOptions { ServerKey = ServerCommandLine.ServerKey() });
            Console.Error.WriteLine($"Backend on {url} (data in {cli.DataDir})");
            stop.Wait();
            break;
        }
        // The guarded case has to come first, as the plain one below matches the same word. The
        // address registered is --public-host, else the bind address, with the IPv4 wildcard
        // turned into loopback because it is no address to connect to.
        case "game" when cli.MasterUrl != null:
        {
            WarnWithoutKey();
            // A zone server the master asked for, or one an operator adds to a master on another host.
            var registration = new GameServerRegistration
            {
                serverIp = cli.PublicHost ?? (cli.Bind.Equals(System.Net.IPAddress.Any) ? "127.0.0.1" : cli.Bind.ToString()),
                serverPort = cli.Port,
                countryId = cli.Country,
                dimension = cli.Dimension,
                zone = cli.Zone,
                hostsRooms = cli.Zone == 0,
                maxConnections = new GameServerOptions().MaxPlayers,
                key = Environment.GetEnvironmentVariable(ProcessGameServerFactory.KeyVariable) ?? "",
            };
            await using var running = RunningGameServer.Start(new GameServerOptions { BindAddress = cli.Bind },
                new BackendPlayerDirectory(ServerCommandLine.ApiRoot(cli.BackendUrl!), ServerCommandLine.ServerKey()), registration, cli.MasterUrl);
            stop.Wait();
            break;
        }
        case "game":
        {
            WarnWithoutKey();
            using var game = new GameServerHost(ServerCommandLine.ApiRoot(cli.BackendUrl!), cli.Port, new GameServerOptions { BindAddress = cli.Bind });
            Console.Error.WriteLine($"Game server on udp {cli.Bind}:{game.Port}, asking {ServerCommandLine.ApiRoot(cli.BackendUrl!)} about players");
            stop.Wait();
            break;
        }
        default: // all
        {
            // The master takes the port after the backend's, so 5000 gives 5001; port 0 is passed
            // on as 0, not as 1.
            var listen = new Uri(cli.Urls ?? ServerCommandLine.DefaultBackendUrl);
            using var servers = new EmbeddedServers(cli.DataDir, cli.BackendUrl, cli.MasterUrl, listen.ToString(),
                masterPort: listen.Port == 0 ? 0 : listen.Port + 1, new GameServerOptions { BindAddress = cli.Bind }, cli.PublicHost);
            Console.Error.WriteLine($"Backend on {servers.BackendUrl} (data in {cli.DataDir})");
            Console.Error.WriteLine($"Master on {servers.MasterUrl}; room server on udp port {servers.RoomHost?.Port}");
            stop.Wait();
            break;
        }
    }
    return 0;
}
catch (Exception ex) when (IsStartFailure(ex))
{
    // What an operator can mend (a busy port, a missing address, a damaged file): one line, no stack trace.
    Console.Error.WriteLine($"Kelvorn.Servers: {ex.Message}");
    return 1;
}

static ServiceStop StopOnSignal() => new();

// Follows the chain of inner exceptions, so a SocketException wrapped in another type still
// counts; the recursion ends where there is no inner one. Other exceptions pass the catch filters
// and end the program with their stack trace.
static bool IsStartFailure(Exception ex) => ex is IOException or System.Net.Sockets.SocketException or InvalidOperationException
    or HttpRequestException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or Newtonsoft.Json.JsonException
    or FormatException or InvalidDataException || ex.InnerException is { } inner && IsStartFailure(inner);

// Players are admitted only with one-time tickets, which the server trades with its key.
static void WarnWithoutKey()
{
    if (ServerCommandLine.ServerKey().Length == 0)
        Console.Error.WriteLine($"Kelvorn.Servers: {ServerCommandLine.ServerKeyVariable} is not set: this game server can admit no player and write no result.");
}
