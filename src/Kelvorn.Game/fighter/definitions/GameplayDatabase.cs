using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Newtonsoft.Json;

namespace Kelvorn.Game.Fighter;

/// <summary>The gameplay scene's table of dash and teleport variants and of animation triggers by kind and id.</summary>
public class GameplayDatabase : Behaviour
{
    public List<DashProperty> dashPropertyDatabase = new();
    public List<TeleportProperty> teleportPropertyDatabase = new();
    public List<AnimationDataGroup> animationDatabase = new();
    public AnimationDataGroup? groupReference;

    /// <summary>Where the gameplay scene's table is authored, under the content root.</summary>
    public const string File = "gameplay/database.json";

    /// <summary>Fills the table from the content folder; a missing or malformed file is logged and leaves it empty.</summary>
    public void Load(string? contentRoot)
    {
        var path = contentRoot == null ? null : Path.Combine(contentRoot, File);
        if (path == null || !System.IO.File.Exists(path))
        {
            Log.Write($"Gameplay database: {path ?? File} not found.");
            return;
        }
        try
        {
            JsonConvert.PopulateObject(System.IO.File.ReadAllText(path), this, new JsonSerializerSettings { ObjectCreationHandling = ObjectCreationHandling.Replace });
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Log.Write($"Gameplay database: {path} could not be read: {ex.Message}");
        }
    }

    public TeleportProperty? GetTeleportProperty(int id)
    {
        foreach (var t in teleportPropertyDatabase) if (t.id == id) return t;
        return null;
    }

    public AnimationDataGroup? GetGroup(AnimationType type)
    {
        foreach (var g in animationDatabase) if (g.type == type) return g;
        return null;
    }

    /// <summary>The trigger of the kind's entry with that id; the kind's default when the id has none or an empty one; null without a group.</summary>
    public string? GetAnimation(AnimationType type, int id)
    {
        groupReference = GetGroup(type);
        if (groupReference == null) return null;
        foreach (var d in groupReference.data)
            if (d.id == id) return string.IsNullOrEmpty(d.hash) ? groupReference.defaultHash : d.hash;
        return groupReference.defaultHash;
    }

    public bool IsAnimationCategory(AnimationType type, string hash)
    {
        groupReference = GetGroup(type);
        if (groupReference == null) return false;
        foreach (var d in groupReference.data) if (d.hash == hash) return true;
        return false;
    }
}
