/*
 * Checks how MasterMode.Parse turns arguments into options or a refusal, and what a process-backed
 * factory hands to the child it launches. The refusal test needs only the null result and the
 * error text. The spawning test goes further: it launches a shell through the parsed factory, lets
 * the shell echo what it was given, and reads that back through the static Log.Line event.
 */
using Kelvorn.Engine.App;
using Kelvorn.Servers.Master;

namespace Kelvorn.Servers.Tests.Master;

/// <summary>The master's command line, and the command line it gives the game servers it starts.</summary>
public class MasterModeTests
{
    [Theory]
    [InlineData(new[] { "--port", "70000" }, "--port")]
    [InlineData(new[] { "--spawn-processes" }, "--backend")]
    [InlineData(new[] { "--countries", "x" }, "--countries")]
    [InlineData(new[] { "--what" }, "unknown flag")]
    public void BadFlagsAreRefusedWithTheReason(string[] args, string reason)
    {
        Assert.Null(MasterMode.Parse(args, out string error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public async Task SpawningGivesEachChildItsZoneTheBackendAndTheKeyOutsideTheCommandLine()
    {
        IReadOnlyList<string>? extra = null;
        var options = MasterMode.Parse(new[] { "--urls", "http://0.0.0.0:5090", "--spawn-processes", "--backend", "http://127.0.0.1:5000/", "--countries", "2,3" },
            out _, (e, c) =>
            {
                extra = e;
                // The last "sh" becomes $0 of the -c script, so $* holds just the arguments the
                // factory appends.
                return new ProcessGameServerFactory("/bin/sh", new[] { "-c", "echo \"args: $*\"; echo \"key: $KELVORN_MASTER_KEY\"", "sh" }, c);
            })!;
        Assert.Equal((5090, System.Net.IPAddress.Any), (options.Port, options.Address));
        Assert.Equal(new[] { "--backend", "http://127.0.0.1:5000/" }, extra);
        Assert.Equal(new[] { 2, 3 }, options.Factory!.Countries);
        Assert.Equal(32, options.RegistrationKey!.Length); // made for the children when none is set

        var lines = new List<string>();
        void OnLine(string l) { lock (lines) lines.Add(l); }
        string[] Snapshot() { lock (lines) return lines.ToArray(); }
        Log.Line += OnLine;
        try
        {
            using var factory = (ProcessGameServerFactory)options.Factory;
            await factory.LaunchAsync(new GameServerLaunch("forest", 2, 3, "http://127.0.0.1:5091", "secret"), CancellationToken.None);
            // The script echoes its arguments before the key, so once the key line is seen the
            // other one is there too.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && Snapshot().All(l => !l.Contains("key:"))) await Task.Delay(20);
        }
        finally
        {
            // Log.Line is static, so a handler left on it would outlive this test.
            Log.Line -= OnLine;
        }
        var got = Snapshot();
        Assert.Contains(got, l => l.EndsWith("args: --master http://127.0.0.1:5091 --dimension forest --zone 2 --country 3 --port 0", StringComparison.Ordinal));
        Assert.Contains(got, l => l.EndsWith("key: secret", StringComparison.Ordinal));
    }
}
