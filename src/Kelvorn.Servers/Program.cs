using Kelvorn.Backend;
using Kelvorn.Servers;
using Kelvorn.Servers.Game;
using Kelvorn.Servers.Master;

var cli = ServerCommandLine.Parse(args, out var error);
if (cli == null)
{
    Console.Error.WriteLine($"Kelvorn.Servers: {error}");
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return 2;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();

if (cli.Mode == "master") return MasterEntry.Run(cli, stop.Token);

BackendServer? backend = null;
try
{
    string backendApi;
    if (cli.Mode is "backend" or "all")
    {
        backend = new BackendServer();
        backend.Log += Console.Error.WriteLine;
        string url = backend.Start(cli.Urls ?? ServerCommandLine.DefaultBackendUrl, Path.Combine(cli.DataDir, "backend", "kelvorn.sqlite"));
        Console.Error.WriteLine($"Backend on {url} (data in {cli.DataDir})");
        backendApi = ServerCommandLine.ApiRoot(url);
    }
    else
    {
        backendApi = ServerCommandLine.ApiRoot(cli.BackendUrl!);
    }

    if (cli.Mode is "game" or "all")
    {
        using var game = new GameServerHost(backendApi, cli.Port, new GameServerOptions { BindAddress = cli.Bind });
        Console.Error.WriteLine($"Game server on udp {cli.Bind}:{game.Port}, asking {backendApi} about players");
        stop.Token.WaitHandle.WaitOne();
    }
    else
    {
        stop.Token.WaitHandle.WaitOne();
    }
    return 0;
}
catch (Exception ex) when (ex is IOException or System.Net.Sockets.SocketException or InvalidOperationException)
{
    Console.Error.WriteLine($"Kelvorn.Servers: {ex.Message}");
    return 1;
}
finally
{
    backend?.Dispose();
}
