using Kelvorn.Engine.App;
using Newtonsoft.Json;

namespace Kelvorn.Game.World.Missions;

/// <summary>
/// The hunt missions mission givers offer, authored under the content root; the room's server counts them from
/// the same file. A giver lists the ones it offers by id.
/// </summary>
public sealed class HuntMissionDatabase
{
    /// <summary>Where the hunt missions are authored, under the content root.</summary>
    public const string File = "gameplay/huntMissions.json";

    public List<Mission> missions = new();

    public Mission? Get(int id) => missions.Find(m => m.id == id);

    /// <summary>The missions of those ids that exist, in the order given.</summary>
    public List<Mission> Of(IEnumerable<int> ids) => ids.Select(Get).OfType<Mission>().ToList();

    /// <summary>The content folder's missions; a missing or malformed file is logged and gives none.</summary>
    public static HuntMissionDatabase Load(string? contentRoot)
    {
        var path = contentRoot == null ? null : Path.Combine(contentRoot, File);
        if (path == null || !System.IO.File.Exists(path))
        {
            Log.Write($"Hunt missions: {path ?? File} not found.");
            return new HuntMissionDatabase();
        }
        try
        {
            return JsonConvert.DeserializeObject<HuntMissionDatabase>(System.IO.File.ReadAllText(path)) ?? new HuntMissionDatabase();
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Log.Write($"Hunt missions: {path} could not be read: {ex.Message}");
            return new HuntMissionDatabase();
        }
    }
}
