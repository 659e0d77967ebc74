using Kelvorn.Bench.Physics;

// Minimal dispatch: `dotnet run --project bench/Kelvorn.Bench -c Release -- physics [steps]`.
var name = args.Length > 0 ? args[0] : "physics";
var rest = args.Skip(1).ToArray();
return name switch
{
    "physics" => PhysicsBench.Run(rest),
    _ => Fail(name),
};

static int Fail(string name)
{
    Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: physics.");
    return 2;
}
