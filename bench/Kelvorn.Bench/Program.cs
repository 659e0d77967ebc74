/*
 * Picks a benchmark by the first argument, ignoring case, and hands it the remaining arguments.
 * Every entry has the same shape, a function from arguments to an exit code, and the asynchronous
 * ones are wrapped to block until they finish. With no argument, the headless list runs in order.
 */
using Kelvorn.Bench.Backend;
using Kelvorn.Bench.Engine;
using Kelvorn.Bench.Fighter;
using Kelvorn.Bench.Look;
using Kelvorn.Bench.Master;
using Kelvorn.Bench.Network;
using Kelvorn.Bench.Physics;
using Kelvorn.Bench.UI;
using Kelvorn.Bench.UIFramework;
using Kelvorn.Bench.Rendering;
using Kelvorn.Bench.Startup;

// Benchmarks: `dotnet run -c Release --project bench/Kelvorn.Bench -- [name] [options]`; no name runs
// the ones that need no window. Each prints its measures against its target.
var benches = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = FrameBench.Run,
    ["sprites"] = RenderingBench.Run,
    ["network"] = NetworkBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["ui"] = UiBench.Run,
    ["pooledlist"] = PooledListBench.Run,
    ["backend"] = a => BackendBench.Run(a).GetAwaiter().GetResult(),
    ["loginflood"] = a => LoginFloodBench.Run(a).GetAwaiter().GetResult(),
    ["backendstores"] = a => StoreBench.Run(a).GetAwaiter().GetResult(),
    ["look"] = LookBench.Run,
    ["master"] = MasterBench.Run,
    ["gameserver"] = Kelvorn.Bench.GameServer.GameServerBench.Run,
    ["fuzz"] = Kelvorn.Bench.GameServer.FuzzBench.Run,
    ["fighters"] = FighterBench.Run,
    ["startup"] = StartupBench.Run,
    ["match"] = Kelvorn.Bench.Match.MatchBench.Run,
    ["techniques"] = Kelvorn.Bench.Techniques.TechniqueBench.Run,
    ["room"] = Kelvorn.Bench.Room.RoomBench.Run,
};
// Each name here must also be a key of the table, or the indexer below throws.
string[] headless = ["engine", "physics", "pooledlist"];

if (args.Length == 0)
{
    foreach (var name in headless) benches[name]([]);
    // The single return values are dropped; the exit code comes from the Report state that the
    // benchmarks share.
    return Kelvorn.Bench.Common.Report.ExitCode;
}
if (!benches.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", benches.Keys)}");
    // An unknown name runs nothing and exits with 2.
    return 2;
}
return run(args[1..]);
