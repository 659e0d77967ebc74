using Kelvorn.Engine;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Game;
using Transport = Kelvorn.Network.Client.NetworkClient;

namespace Kelvorn.Game.Net;

/// <summary>The objects a game server may instantiate here: the room object and the two fighter copies.</summary>
public static class NetTemplates
{
    public static void Register(Transport transport)
    {
        transport.Templates.Register(GameWire.RoomTemplate, BuildRoom);
        transport.Templates.Register(GameWire.OwnerFighterTemplate, () => BuildFighter(true));
        transport.Templates.Register(GameWire.ProxyFighterTemplate, () => BuildFighter(false));
        Kelvorn.Game.Techniques.NetworkTechniqueTemplates.Register(transport.Templates);
        Kelvorn.Game.World.Mobs.MobTemplates.Register(transport.Templates);
    }

    public static SceneObject BuildRoom()
    {
        var o = new SceneObject("Room");
        o.AddComponent<NetworkView>();
        o.AddComponent<Room>();
        o.AddComponent<OnInstantiateRoom>();
        return o;
    }

    /// <summary>The fighter copy (the owner's with input and controllers, or a proxy) with its network parts: set-up, hub and state sync.</summary>
    public static SceneObject BuildFighter(bool owner)
    {
        FighterLayers.Configure(PhysicsWorld.Of(EngineHost.Current).Layers);
        var o = (owner ? FighterTemplates.Owner : FighterTemplates.Proxy).Build();
        AddNetworkParts(o);
        return o;
    }

    /// <summary>A fighter copy with only its network parts and a bare root (tools and tests that need no body).</summary>
    public static SceneObject BuildNetworkOnlyFighter(bool owner)
    {
        var o = new SceneObject(owner ? GameWire.OwnerFighterTemplate : GameWire.ProxyFighterTemplate);
        o.AddComponent<BasePlayerInstance>();
        AddNetworkParts(o);
        return o;
    }

    private static void AddNetworkParts(SceneObject o)
    {
        o.AddComponent<NetworkView>();
        o.AddComponent<OnInstantiate>();
        o.AddComponent<NetworkSync>();
        o.AddComponent<RPCS>();
    }
}
