using Kelvorn.Bench.Backend;

// Runs every benchmark, or those named on the command line ("backend").
var names = args.Length == 0 ? new[] { "backend" } : args;
int failures = 0;
foreach (var name in names)
{
    switch (name)
    {
        case "backend":
            failures += await BackendBench.Run();
            break;
        default:
            Console.WriteLine($"unknown benchmark '{name}'");
            failures++;
            break;
    }
}
return failures == 0 ? 0 : 1;
