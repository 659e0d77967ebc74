using Kelvorn.Bench.Engine;
using Kelvorn.Bench.UI;

// Benchmarks: `dotnet run -c Release --project bench/Kelvorn.Bench -- [name ...]`; no name runs all.
var benches = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = FrameBench.Run,
    ["ui"] = UiBench.Run,
};

var wanted = args.Length == 0 ? benches.Keys.ToArray() : args.TakeWhile(a => !a.StartsWith("--")).ToArray();
var rest = args.SkipWhile(a => !a.StartsWith("--")).ToArray();
foreach (var name in wanted)
{
    if (!benches.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benches.Keys)}");
        return 2;
    }
    run(rest);
}
return 0;
