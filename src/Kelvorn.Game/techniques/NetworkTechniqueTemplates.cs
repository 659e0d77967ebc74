/*
 * Pairs the spawn names with factories in a NetworkTemplates registry, so that each spawn builds a
 * new object. Single assembles the kinds with one painted sprite, while BuildTrail and
 * BuildOutfitPiece assemble the other two. Every object carries a NetworkView; the trail follows
 * the server through TrailTechniqueNetworkSync, the others through ServerStreamSync. The factories
 * only wire components together: the NetworkTechnique kinds built by Single get their shape,
 * colours and version afterwards, from the initial values read in OnNetworkInstantiate.
 */
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Animation;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Game;

namespace Kelvorn.Game.Techniques;

/// <summary>The object templates of the technique objects a game server may spawn, by the names it spawns them under.</summary>
public static class NetworkTechniqueTemplates
{
    public const string Breath = GameWire.BreathTechniqueTemplate;
    public const string EnergyBall = GameWire.EnergyBallTechniqueTemplate;
    public const string PingPong = GameWire.PingPongTechniqueTemplate;
    public const string Rising = GameWire.RisingTechniqueTemplate;
    public const string Trail = GameWire.TrailTechniqueTemplate;

    public static void Register(NetworkTemplates templates)
    {
        templates.Register(Breath, () => Single<BreathNetworkTechnique>(Breath, (t, r) => t.baseController = r));
        templates.Register(EnergyBall, () => Single<EnergyBallNetworkTechnique>(EnergyBall, (t, r) => t.rendererController = r));
        templates.Register(PingPong, () => Single<PingPongNetworkTechnique>(PingPong, (t, r) => t.rendererController = r));
        templates.Register(Rising, () => Single<RisingNetworkTechnique>(Rising, (t, r) => t.rendererController = r));
        templates.Register(Trail, BuildTrail);
        templates.Register(GameWire.OutfitTechniqueTemplate, BuildOutfitPiece);
    }

    /// <summary>
    /// The bind callback is needed because the breath keeps its renderer in baseController and the
    /// ball kinds in rendererController, with no common field on NetworkTechnique. Paint returns
    /// without drawing when that field is null, so a new kind must bind its own.
    /// </summary>
    private static SceneObject Single<T>(string name, Action<T, ShapeRendererController> bind) where T : NetworkTechnique, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<NetworkView>();
        bind(o.AddComponent<T>(), TechniqueTemplates.Renderer(o.Transform, "Renderer"));
        // The server moves these objects and streams where they are; they fly faster than fighters walk.
        o.AddComponent<Kelvorn.Game.Net.ServerStreamSync>().maxSpeed = 12f;
        return o;
    }

    /// <summary>The pooled-outfit kind: painted with the first paint preset and played as the spinning ring.</summary>
    public static SceneObject BuildOutfitPiece()
    {
        var o = new SceneObject(GameWire.OutfitTechniqueTemplate);
        o.AddComponent<NetworkView>();
        o.AddComponent<BaseNetworkTechnique>().animation = TechniqueArt.AnimatorKey("ring");
        o.AddComponent<Kelvorn.Game.Net.ServerStreamSync>().maxSpeed = 12f;
        return o;
    }

    /// <summary>
    /// The base renderer and the line hang under the root, but the head has a transform of its own,
    /// so it can move away from the base.
    /// </summary>
    public static SceneObject BuildTrail()
    {
        var o = new SceneObject(Trail);
        o.AddComponent<NetworkView>();
        var beam = o.AddComponent<TrailNetworkTechnique>();
        beam.baseController = TechniqueTemplates.Renderer(o.Transform, "Base");
        var head = new SceneObject("Head");
        head.Transform.SetParent(o.Transform, false);
        beam.headController = TechniqueTemplates.Renderer(head.Transform, "HeadRenderer");
        var line = new SceneObject("Line");
        line.Transform.SetParent(o.Transform, false);
        var l = line.AddComponent<LineRenderer>();
        l.SortingLayerName = LookSortingLayers.Ensure();
        beam.lineRenderers.Add(l);
        // This must be the same transform the head renderer hangs under, or the synced head and
        // the drawn one would part.
        o.AddComponent<TrailTechniqueNetworkSync>().headTransform = head.Transform;
        return o;
    }
}
