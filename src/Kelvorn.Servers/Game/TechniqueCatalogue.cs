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
    /// <param name="LifeTime">Seconds from the cast until its objects are gone: the intro pose, then the object's own time.</param>
    /// <param name="Range">Farthest from where it was cast that the technique's objects get in their lifetime.</param>
    /// <param name="TileCells">Tiles one cast may damage (its impact's cells; 0 for a technique that breaks none).</param>
    public readonly record struct Entry(int Id, float Mp, float StaminaRequired, ServerTechniqueKind Kind = ServerTechniqueKind.EnergyBall, int[]? Shapes = null,
        float LifeTime = DefaultLifeTime, float Range = DefaultRange, int TileCells = 0);

    /// <summary>What a technique the settings say little about is held to.</summary>
    public const float DefaultLifeTime = 3f, DefaultRange = 16f;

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
                float intro = (c["animations"] as JArray)?.OfType<JObject>().Where(a => (string?)a["hash"] == "Intro")
                    .SelectMany(a => (a["animation"] as JArray)?.OfType<JObject>() ?? []).Sum(a => (float?)a["Time"] ?? 0) ?? 0;
                float objectTime = (float?)behavior?["destroySettings"]?["TimeToDestroy"] ?? DefaultLifeTime;
                float speed = (float?)behavior?["attributes"]?["moveSpeed"] ?? 0;
                var offset = c["techniques"]?[0]?["instantiatePosition"];
                float start = MathF.Abs((float?)offset?["X"] ?? 0) + MathF.Abs((float?)offset?["Y"] ?? 0);
                float range = speed > 0 ? speed * objectTime + start : DefaultRange;
                var block = behavior?["blockSettings"];
                int cells = block != null && (bool?)block["Enabled"] == true ? ImpactCellCount((int?)block["Diameter"] ?? 0) : 0;
                list.Add(new Entry(id, (float?)behavior?["mp"] ?? 0, (float?)behavior?["staminaRequired"] ?? 0, kind,
                    shapes.Select(s => (int?)s["id"] ?? 0).ToArray(), intro + objectTime, range, cells));
            }
        return new TechniqueCatalogue(list);
    }

    /// <summary>Cells an impact of the given diameter covers: a diamond, the lower half a row further for an even one.</summary>
    public static int ImpactCellCount(int diameter)
    {
        int h = diameter / 2, n = 0;
        for (int i = 0; i < diameter; i++) n += (i < h ? i : diameter - 1 - i) - (i < h ? -i : i - 2 * h) + 1;
        return n;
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
