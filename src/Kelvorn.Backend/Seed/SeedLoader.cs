using Kelvorn.Backend.Model;

namespace Kelvorn.Backend.Seed;

/// <summary>Reads the seed file: a given path, else Data/seed.json beside the assembly, else the copy built into it.</summary>
public static class SeedLoader
{
    public static SeedData Load(string? path)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, "Data", "seed.json");
        string text;
        if (File.Exists(path))
        {
            text = File.ReadAllText(path);
        }
        else
        {
            using var stream = typeof(SeedLoader).Assembly.GetManifestResourceStream("Kelvorn.Backend.seed.json")
                ?? throw new InvalidOperationException("The seed data is missing.");
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        return Json.Read<SeedData>(text);
    }
}
