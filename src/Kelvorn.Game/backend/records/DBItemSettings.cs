using Kelvorn.Engine.App;
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>The versions of an item and a shape map per version.</summary>
public sealed class DBItemSettings
{
    [JsonProperty("available_versions")] public List<int> availableVersions = new();
    [JsonProperty("shape_maps")] public List<DBShapeMap> shapeMaps = new();

    public DBItemSettings() { }

    public DBItemSettings(DBItemSettings itemSettings)
    {
        availableVersions = new(itemSettings.availableVersions);
        shapeMaps = itemSettings.shapeMaps.Select(m => new DBShapeMap(m)).ToList();
    }

    /// <summary>The map of that version; else the one at that list position; none when neither exists.</summary>
    public DBShapeMap? GetShapeMap(int version)
    {
        var map = shapeMaps.Find(m => m.id == version);
        if (map != null) return map;
        Log.Write("<color=red> {0} {1}</color>", shapeMaps.Count, version);
        return version >= 0 && version < shapeMaps.Count ? shapeMaps[version] : null;
    }
}
