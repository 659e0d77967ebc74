using Kelvorn.Game.Look.Outfit;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Assets;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>The authored level sparks of the content folder: version k is worn from character level k + 1.</summary>
public static class LevelSparks
{
    public const string File = "look/level_sparks.json";

    /// <summary>The sparks, or none (logged) when the file is missing or unreadable.</summary>
    public static BaseOutfit Load(AssetSystem assets)
    {
        var path = assets.ContentPath(File);
        if (path == null || !System.IO.File.Exists(path))
        {
            Log.Write($"No level sparks ({File} not found): no spark is added for levels.");
            return new BaseOutfit();
        }
        try
        {
            return JsonConvert.DeserializeObject<BaseOutfit>(System.IO.File.ReadAllText(path)) ?? new BaseOutfit();
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Log.Write($"The level sparks could not be read: {ex.Message}");
            return new BaseOutfit();
        }
    }
}
