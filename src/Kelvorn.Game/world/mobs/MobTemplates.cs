/*
 * Registers one builder per network template, so the client can assemble a mob or a drop when
 * asked for one. Each builder adds the components and links them through their fields; looks and
 * stats are not set here.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Game;

namespace Kelvorn.Game.World.Mobs;

/// <summary>The object templates of the mobs and drops a game server may instantiate.</summary>
public static class MobTemplates
{
    /// <summary>Radius of a drop's pick-up trigger, and its centre above the ground.</summary>
    public const float LootRadius = 0.35f;
    /// <summary>
    /// With the 0.35 radius, the trigger reaches from 0.15 below the drop's origin to 0.55 above
    /// it.
    /// </summary>
    public static readonly Vector2 LootCentre = new(0, 0.2f);

    public static void Register(NetworkTemplates templates)
    {
        templates.Register(GameWire.MobTemplate, BuildMob);
        templates.Register(GameWire.LootTemplate, BuildLoot);
    }

    public static SceneObject BuildMob()
    {
        var o = new SceneObject("Mob");
        o.AddComponent<NetworkView>();
        var figure = new SceneObject("Renderer");
        // The figure is a child so that flipping its scale mirrors the sprite alone; the root,
        // which carries the overhead bar, keeps its scale and the name stays readable.
        figure.Transform.SetParent(o.Transform, false);
        var renderer = o.AddComponent<MobRenderer>();
        renderer.rendererObject = figure.Transform;
        o.AddComponent<MobNetworkSync>();
        o.AddComponent<SlimeBehavior>();
        var mob = o.AddComponent<NetworkMobBehavior>();
        mob._renderer = renderer;
        // The bar hangs from the root, not the figure.
        mob.hud = GenericMobHUD.Attach(o);
        return o;
    }

    public static SceneObject BuildLoot()
    {
        var o = new SceneObject("Loot") { Layer = NetworkLootBehavior.LootLayer };
        o.AddComponent<NetworkView>();
        var loot = o.AddComponent<NetworkLootBehavior>();
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.SortingLayerName = LookSortingLayers.Ensure();
        sprite.SortingOrder = 30;
        loot.rendererController = sprite;
        var trigger = o.AddComponent<CircleCollider2D>();
        trigger.Radius = LootRadius;
        trigger.Offset = LootCentre;
        // As a trigger, the circle reports overlaps without pushing bodies away.
        trigger.IsTrigger = true;
        loot.circleCollider2D = trigger;
        return o;
    }
}
