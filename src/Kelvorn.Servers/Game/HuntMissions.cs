using Kelvorn.Engine.App;
using Kelvorn.Engine.Assets;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Servers.Game;

/// <summary>
/// The hunt missions mission givers offer, as the server runs them: the level they ask, how many defeats end
/// them and of which mob kind (0 any). Read from the same settings the clients' mission givers show.
/// </summary>
public sealed class HuntMissions
{
    public readonly record struct Entry(int Id, int RequiredLevel, int DefeatAmount, int MobId);

    private readonly Dictionary<int, Entry> _entries = new();

    public HuntMissions(IEnumerable<Entry> entries)
    {
        foreach (var e in entries)
            if (e.Id > 0 && e.DefeatAmount > 0) _entries[e.Id] = e;
    }

    public int Count => _entries.Count;

    public Entry? Get(int id) => _entries.TryGetValue(id, out var e) ? e : null;

    /// <summary>The "missions" of a hunt mission settings text.</summary>
    public static HuntMissions Parse(string json) =>
        new((JObject.Parse(json)["missions"] as JArray ?? new JArray()).OfType<JObject>().Select(m => new Entry(
            (int?)m["id"] ?? 0, (int?)m["requiredLevel"] ?? 0, (int?)m["defeatAmount"] ?? 0, (int?)m["mobId"] ?? 0)));

    /// <summary>The content folder's hunt missions; none (every registration refused) when there are none.</summary>
    public static HuntMissions FromContent(string? contentRoot = null)
    {
        var root = contentRoot ?? ContentLocator.Find(AppContext.BaseDirectory);
        var file = root == null ? null : Path.Combine(root, "gameplay", "huntMissions.json");
        if (file == null || !File.Exists(file))
        {
            Log.Write("Game server: no hunt mission settings were found; mission registrations will be refused.");
            return new HuntMissions(Array.Empty<Entry>());
        }
        return ContentFile.Read(file, Parse);
    }
}
