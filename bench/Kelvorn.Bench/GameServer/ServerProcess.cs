using System.Diagnostics;
using System.Globalization;
using Kelvorn.Bench.Common;
using Kelvorn.Engine.App;
using Kelvorn.Servers.Game;

namespace Kelvorn.Bench.GameServer;

/// <summary>
/// A game or echo server in a process of its own, so that its tick shares the runtime (and its collector)
/// with nothing of the clients'. The parent talks to it over standard input and output: "mark" starts the
/// measured window, "report" ends it and answers with CPU seconds, allocated bytes and every tick's time.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    public ServerProcess(string kind, int clients)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
        var info = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        foreach (var a in new[] { "gameserver", "--serve", kind, "--clients", clients.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        _process = Process.Start(info) ?? throw new InvalidOperationException("The server process did not start.");
        Port = int.Parse(Read("port"), CultureInfo.InvariantCulture);
    }

    public int Port { get; }

    public void Mark()
    {
        _process.StandardInput.WriteLine("mark");
        Read("marked");
    }

    /// <summary>Ends the window: CPU seconds of the tick thread, its allocations, and the ticks' wall and CPU times.</summary>
    public (double Cpu, long Allocated, Samples Ticks, Samples TickCpu) Report()
    {
        _process.StandardInput.WriteLine("report");
        var parts = Read("report").Split('|');
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture), Parse(parts[2]), Parse(parts[3]));
    }

    private static Samples Parse(string list)
    {
        var s = new Samples();
        foreach (var v in list.Split(',', StringSplitOptions.RemoveEmptyEntries)) s.Add(double.Parse(v, CultureInfo.InvariantCulture));
        return s;
    }

    private string Read(string word)
    {
        while (true)
        {
            var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"The server process ended before '{word}'.");
            if (line.StartsWith(word, StringComparison.Ordinal)) return line[word.Length..].Trim();
        }
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.WriteLine("quit");
            if (!_process.WaitForExit(10_000)) _process.Kill();
        }
        catch (IOException) { }
        _process.Dispose();
    }

    /// <summary>The child's side: runs the server until "quit".</summary>
    public static int Serve(string kind, int clients)
    {
        Log.WriteToConsole = false;
        Kelvorn.Servers.Game.GameServer? game = null;
        EchoServer? echo = null;
        ServerLoop loop;
        int port;
        if (kind is "game" or "royale")
        {
            // "royale": the zone is the battle royale map, whose storm starts at once and shows a second later.
            var options = kind == "game" ? new GameServerOptions { LobbyZoneCapacity = clients + 8, MaxPlayers = clients + 8 }
                : new GameServerOptions { LobbyZoneCapacity = clients + 8, MaxPlayers = clients + 8, LobbyMap = 4, StormSettings = new() { timeToInitializeStorm = 1, timeToStartStorm = 1 } };
            game = new Kelvorn.Servers.Game.GameServer(options, new GameBot.Directory());
            port = game.Start();
            loop = new ServerLoop("game server", game.Tick);
        }
        else
        {
            echo = new EchoServer();
            port = echo.Port;
            loop = new ServerLoop("echo server", echo.Tick);
        }
        Console.WriteLine($"port {port}");
        string? line;
        while ((line = Console.ReadLine()) != null && line != "quit")
        {
            if (line == "mark")
            {
                loop.Mark();
                Console.WriteLine("marked");
            }
            else if (line == "report")
            {
                loop.Report();
                string Join(Samples s) => string.Join(",", s.Values.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));
                Console.WriteLine(FormattableString.Invariant($"report {loop.CpuSeconds}|{loop.Allocated}|{Join(loop.Ticks)}|{Join(loop.TickCpu)}"));
            }
        }
        loop.Dispose();
        game?.Dispose();
        echo?.Dispose();
        return 0;
    }
}
