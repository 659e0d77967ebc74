using Kelvorn.Engine.App;
using Kelvorn.Engine.Assets;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Servers.Game;

/// <summary>The kinds of technique object the server spawns and runs for the hunt kind.</summary>
public enum ServerTechniqueKind { EnergyBall, PingPong, Rising, Trail }

/// <summary>
/// What the server knows of each technique: its costs (mp in tenths of energy, staminaRequired in
/// hundredths of stamina), read from the same technique settings the clients load.
/// </summary>
public sealed class TechniqueCatalogue
{
    /// <param name="Kind">What the server spawns when it runs the technique (the hunt kind).</param>
    /// <param name="Shapes">The shape ids entry 0 draws with; a cast naming another is drawn with the first.</param>
    public readonly record struct Entry(int Id, float Mp, float StaminaRequired, ServerTechniqueKind Kind = ServerTechniqueKind.EnergyBall, int[]? Shapes = null);

    private readonly Dictionary<int, Entry> _entries = new();

    public TechniqueCatalogue(IEnumerable<Entry> entries)
    {
        foreach (var e in entries) _entries[e.Id] = e;
    }

    public int Count => _entries.Count;

    public Entry? Get(int id) => _entries.TryGetValue(id, out var e) ? e : null;

    /// <summary>The "techniqueConfigs" of a technique settings text: each id with entry 0's behaviour costs.</summary>
    public static TechniqueCatalogue Parse(string json)
    {
        var list = new List<Entry>();
        if (JObject.Parse(json)["techniqueConfigs"] is JArray configs)
            foreach (var c in configs.OfType<JObject>())
            {
                if ((int?)c["id"] is not int id) continue;
                var behavior = c["techniques"]?[0]?["behavior"];
                var shapes = (c["techniques"]?[0]?["shapeSettings"] as JArray)?.OfType<JObject>().ToList() ?? new List<JObject>();
                var kind = (string?)shapes.FirstOrDefault()?["kind"] == "trail" ? ServerTechniqueKind.Trail
                    : ((int?)behavior?["movementSettings"]?["type"]) switch { 1 => ServerTechniqueKind.PingPong, 2 => ServerTechniqueKind.Rising, _ => ServerTechniqueKind.EnergyBall };
                list.Add(new Entry(id, (float?)behavior?["mp"] ?? 0, (float?)behavior?["staminaRequired"] ?? 0, kind,
                    shapes.Select(s => (int?)s["id"] ?? 0).ToArray()));
            }
        return new TechniqueCatalogue(list);
    }

    /// <summary>The content folder's technique settings; an empty catalogue (every cast refused) when there are none.</summary>
    public static TechniqueCatalogue FromContent(string? contentRoot = null)
    {
        var root = contentRoot ?? ContentLocator.Find(AppContext.BaseDirectory);
        var file = root == null ? null : Path.Combine(root, "settings", "techniques.json");
        if (file == null || !File.Exists(file))
        {
            Log.Write("Game server: no technique settings were found; technique casts will be refused.");
            return new TechniqueCatalogue(Array.Empty<Entry>());
        }
        return ContentFile.Read(file, Parse);
    }
}
