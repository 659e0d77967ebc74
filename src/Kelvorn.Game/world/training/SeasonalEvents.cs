using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The lobby's seasonal dressing: it asks the server which seasons run on its date and sets up the snow and the
/// Halloween objects of the current map for those. Without the server's word no season shows.
/// </summary>
public class SeasonalEvents : Behaviour
{
    public const string Christmas = "christmas", Halloween = "halloween";

    public readonly HashSet<string> running = new();
    public bool Known { get; private set; }

    public bool IsRunning(string season) => running.Contains(season);

    /// <summary>The seasons now running; the handlers set themselves up again.</summary>
    public void SetSeasons(IEnumerable<string> seasons)
    {
        running.Clear();
        running.UnionWith(seasons);
        Known = true;
        foreach (var snow in Host.Scenes.FindAllActive<ChristmasEventHandler>()) snow.Configure();
        foreach (var h in Host.Scenes.FindAllActive<HalloweenEventHandler>())
        {
            h.Dispose();
            h.Configure();
        }
    }

    protected override void Start()
    {
        if (Kelvorn.Game.Backend.Requests.DBRequestContext.Conx == null) return;
        var requests = DBSeasonController.Instance ?? SceneObject.AddComponent<DBSeasonController>();
        requests.GetSeasons(SetSeasons, e => Log.Write("Seasons: " + e.message));
    }

    public static SeasonalEvents? Of(Kelvorn.Engine.EngineHost host) => host.Scenes.FindFirstActive<SeasonalEvents>();

    /// <summary>The current map's hash, or empty.</summary>
    public static string MapHash(Kelvorn.Engine.EngineHost host) => host.Scenes.FindFirstActive<MapController>()?.hash ?? "";

    /// <summary>The seasons' pieces on the gameplay root.</summary>
    public static SeasonalEvents Install(SceneObject root)
    {
        var events = root.AddComponent<SeasonalEvents>();
        root.AddComponent<ChristmasEventHandler>();
        var halloween = root.AddComponent<HalloweenEventHandler>();
        halloween.eventObjects.AddRange(HalloweenEventHandler.LobbyObjects());
        return events;
    }
}
