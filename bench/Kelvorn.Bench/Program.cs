using Kelvorn.Bench.Network;

// Runs one benchmark by name: dotnet run -c Release --project bench/Kelvorn.Bench -- <name> [options]
var benches = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["network"] = NetworkBench.Run,
};

if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.WriteLine($"usage: Kelvorn.Bench <{string.Join("|", benches.Keys)}> [options]");
    return 2;
}
return run(args[1..]);
