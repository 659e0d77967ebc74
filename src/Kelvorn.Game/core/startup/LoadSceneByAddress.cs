using Kelvorn.Engine.App;

namespace Kelvorn.Game.Core.Startup;

/// <summary>Loads a scene by its key (single mode) and logs how it went.</summary>
public class LoadSceneByAddress : Singleton<LoadSceneByAddress>
{
    public string? loadHandle;

    /// <summary>The log line is written from the load's own callback: this object goes with the old scene.</summary>
    public void LoadScene(string key)
    {
        loadHandle = key;
        Host.Scenes.Load(key, _ => Log.Write("Succeeded " + key), _ => Log.Write("Failed " + key));
    }
}
