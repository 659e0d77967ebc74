/*
 * Launches child processes for the master and holds on to them so they can be counted and stopped.
 * The constructor fixes the program and its leading arguments, and LaunchAsync adds those of the
 * zone. It returns once the process has started, not once the server has registered; a start that
 * fails throws, which CreateServer turns into a failed creation. Launches come from pool threads,
 * so _children is used under its own lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Kelvorn.Engine.App;

namespace Kelvorn.Servers.Master;

/// <summary>
/// Starts each game server as a child process: "game --master URL --dimension D --zone Z --country C
/// --port 0", with the registration key in the environment variable <see cref="KeyVariable"/> (never on
/// the command line, where other users of the machine could read it). Children are stopped with the factory.
/// </summary>
public sealed class ProcessGameServerFactory : IGameServerFactory, IDisposable
{
    public const string KeyVariable = "KELVORN_MASTER_KEY";

    private readonly string _fileName;
    private readonly IReadOnlyList<string> _leadingArgs;
    private readonly List<Process> _children = new();
    private bool _disposed;

    public ProcessGameServerFactory(string fileName, IReadOnlyList<string> leadingArgs, params int[] countries)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _fileName = fileName;
        _leadingArgs = leadingArgs;
        // With no countries given, only country 1 is offered, and CreateServer refuses the others.
        Countries = countries.Length == 0 ? new[] { 1 } : countries;
    }

    /// <summary>A factory that runs this same program in its "game" mode, with further flags (such as --backend URL).</summary>
    public static ProcessGameServerFactory ForThisProgram(IReadOnlyList<string> extraArgs, params int[] countries)
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        string name = Path.GetFileNameWithoutExtension(exe);
        var args = new List<string>();
        // Under the dotnet host the process path is the host itself, so the program's assembly
        // must come first: "dotnet app.dll game ..." rather than "app game ...".
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            args.Add(Assembly.GetEntryAssembly()?.Location ?? throw new InvalidOperationException("No entry assembly to run."));
        args.Add("game");
        args.AddRange(extraArgs);
        return new ProcessGameServerFactory(exe, args, countries);
    }

    public IReadOnlyList<int> Countries { get; }

    /// <summary>Children still running.</summary>
    public int RunningCount
    {
        get
        {
            lock (_children)
            {
                // Exited children are dropped when the count is read, so reading it changes the
                // list.
                _children.RemoveAll(p => p.HasExited);
                return _children.Count;
            }
        }
    }

    public Task LaunchAsync(GameServerLaunch launch, CancellationToken cancellation)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Redirected output and a changed environment both require UseShellExecute to be off.
        var info = new ProcessStartInfo(_fileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // ArgumentList quotes each item itself, so a path with spaces stays one argument.
        foreach (var a in _leadingArgs) info.ArgumentList.Add(a);
        foreach (var a in new[]
        {
            "--master", launch.MasterUrl,
            "--dimension", launch.Dimension,
            "--zone", launch.Zone.ToString(CultureInfo.InvariantCulture),
            "--country", launch.CountryId.ToString(CultureInfo.InvariantCulture),
            "--port", "0",
        }) info.ArgumentList.Add(a);
        // Added to the environment the child inherits from this process; without a key, the master
        // accepts servers from loopback addresses instead.
        if (!string.IsNullOrEmpty(launch.RegistrationKey)) info.Environment[KeyVariable] = launch.RegistrationKey;

        var process = Process.Start(info) ?? throw new InvalidOperationException("The game server process did not start.");
        string tag = $"game server {launch.Dimension}/{launch.Zone} (pid {process.Id})";
        // A null line marks the end of the stream.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) Log.Write(tag + ": " + e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Log.Write(tag + ": " + e.Data); };
        // Both streams have to be read all along, or a child that writes a lot would block on a
        // full pipe.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        lock (_children) _children.Add(process);
        Log.Write("Started " + tag);
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set before the children are collected, so that later launches throw.
        _disposed = true;
        Process[] all;
        // Copied under the lock but stopped outside it, as each child may take up to 3 s to exit.
        lock (_children)
        {
            all = _children.ToArray();
            _children.Clear();
        }
        foreach (var p in all)
        {
            try
            {
                if (!p.HasExited)
                {
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit(3000);
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Logged and passed over, so that one child that cannot be stopped does not keep
                // the rest running.
                Log.Write("Stopping a game server process: " + ex.Message);
            }
            p.Dispose();
        }
    }
}
