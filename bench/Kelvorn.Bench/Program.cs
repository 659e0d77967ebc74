using Kelvorn.Bench.Rendering;

switch (args.Length > 0 ? args[0] : "")
{
    case "sprites":
        return RenderingBench.Run(args[1..]);
    default:
        Console.Error.WriteLine("Usage: Kelvorn.Bench <sprites> [options]");
        return 2;
}
