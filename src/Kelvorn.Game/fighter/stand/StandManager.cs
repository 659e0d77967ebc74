using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Fighter;

/// <summary>Makes the companion stands of a scene from its stand template. Made on first use when the scene has none.</summary>
public class StandManager : Singleton<StandManager>
{
    public Template standTemplate = new("Stand", () =>
    {
        var o = new SceneObject("Stand");
        var stand = o.AddComponent<StandController>();
        stand._animation = o.AddComponent<StandAnimationController>();
        return o;
    });

    public static StandManager? instance => Instance;

    public static StandManager Ensure() => Instance ?? new SceneObject("StandManager").AddComponent<StandManager>();

    /// <summary>A stand of the companion soul with that id; null (and nothing made) when the settings have no such soul.</summary>
    public StandController? RequestStand(int id)
    {
        var soul = SceneServices.Settings(Host)?.GetHyperSoulCharacter(id);
        if (soul == null)
        {
            Log.Write($"No companion soul {id}: no stand");
            return null;
        }
        var stand = Host.Instantiate(standTemplate).GetComponent<StandController>()!;
        stand.Initialize(soul);
        return stand;
    }
}
