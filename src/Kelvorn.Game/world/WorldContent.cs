using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Match;
using Kelvorn.Game.Match.Maps;

namespace Kelvorn.Game.World;

/// <summary>
/// The world's pieces of the gameplay scene (the spot dispatcher with its icons, the hunt-mission panel)
/// and the spots placed on a map: bounce pads, aiming boards, breakable crates and interactable spots.
/// </summary>
public static class WorldContent
{
    /// <summary>The layer of technique targets: techniques find them, fighters walk through them.</summary>
    public const int TargetLayer = 14;
    public const string InteractableTag = "Interactable";
    public const string DestroyObjectTag = "DestroyObject";
    public const string TargetTag = "InteractableCollider";
    public const string CollectableTag = "CollectableItem";
    public const int CueOrder = 12;

    /// <summary>The grade texts' colours in the floating-text pool (entries 2 and 3), when the pool has none of its own.</summary>
    public static readonly TextColorGradient[] TextColours =
    {
        Gradient("#FFFFFF", "#D8D8D8"),
        Gradient("#FFE27A", "#E8A020"),
        Gradient("#B6FF8A", "#3FBF3A"),
        Gradient("#FFC46B", "#E0612A"),
    };

    private static TextColorGradient Gradient(string top, string bottom) => new() { topLeft = top, topRight = top, bottomLeft = bottom, bottomRight = bottom };

    /// <summary>Adds the dispatcher, the mission panel and the NPC-mission counter to the gameplay root; returns the dispatcher.</summary>
    public static InteractableManager InstallGameplay(SceneObject root, RectTransform hud)
    {
        var manager = root.AddComponent<InteractableManager>();
        manager.data.Add(new InteractableIconData { type = InteractableType.Interactable, iconData = new IconData(WorldArt.UseIcon()) });
        manager.data.Add(new InteractableIconData { type = InteractableType.Talk, iconData = new IconData(Npc.NpcArt.Balloon()) });
        root.AddComponent<MissionHUDManager>().root = hud;
        root.AddComponent<MissionHandler>();
        if (root.GetComponent<FXPooling>() is { } pool && pool.colorData.Count == 0) pool.colorData.AddRange(TextColours);
        Training.SeasonalEvents.Install(root);
        return manager;
    }

    /// <summary>Fighters pass through technique targets; techniques still find them.</summary>
    public static void ConfigureLayers(LayerTable layers)
    {
        layers.SetName(TargetLayer, "Target");
        foreach (int fighter in new[] { FighterLayers.Owner, FighterLayers.Team1, FighterLayers.Team2, FighterLayers.Proxy, FighterLayers.DeathPlayer, FighterLayers.Dead, FighterLayers.Teleporting, FighterLayers.Hunt, FighterLayers.Ground, FighterLayers.Branch })
            layers.IgnoreCollision(TargetLayer, fighter);
    }

    /// <summary>
    /// The lobby zone's spots: a pad under each ledge by the spawn; east of the spawn, clear of its line of
    /// fire, the rune stone and, up on the step (its ground at y 0.5), the aiming board and the crate; the
    /// room arch stands to the west, the punching post, the energy font and the hand-game table between it and the spawn.
    /// The NPCs and their talks come from content/npc/lobby.json.
    /// </summary>
    public static void PlaceLobby(SceneObject map)
    {
        ConfigureLayers(PhysicsWorld.Of(map.Host).Layers);
        Pad(map, new Vector2(-6, 0));
        // The eastern ledge is higher: its pad throws harder.
        Pad(map, new Vector2(4.4f, 0)).force = 13;
        Spot(map, "Rune stone", new Vector2(6, 0), WorldArt.RuneStone(), BaseInteractableHandler.InteractableObjectHash, new Vector2(1.2f, 1.4f)).SceneObject.AddComponent<InteractableZone>();
        Board(map, new Vector2(9.6f, 0.5f));
        Crate(map, new Vector2(10.8f, 0.5f), id: 1);
        Spot(map, "Room arch", new Vector2(-12, 0), WorldArt.Arch(), InteractableManager.Room, new Vector2(1.4f, 2f)).requireGrounded = true;
        // The two trainings, west of the spawn between the pad and the arch.
        Spot(map, "Punching post", new Vector2(-9, 0), Training.TrainingArt.PunchingPost(), InteractableManager.Training, new Vector2(1.2f, 1.6f)).requireGrounded = true;
        Spot(map, "Energy font", new Vector2(-3, 0), Training.TrainingArt.EnergyFont(), InteractableManager.TrainingChakra, new Vector2(1.2f, 1.4f)).requireGrounded = true;
        // The hand-game table between the energy font and the spawn.
        Spot(map, "Hand table", new Vector2(-1.6f, 0), Training.TrainingArt.HandTable(), BaseInteractableHandler.InteractableObjectHash, new Vector2(1.4f, 1.4f))
            .SceneObject.AddComponent<Training.JoKenPoTable>();
        Npc.NpcPlacement.Place(map, "lobby");
    }

    private static SceneObject Piece(SceneObject map, string name, Vector2 at, Kelvorn.Engine.Graphics.Sprite sprite, int order = 4)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(map.Transform, false);
        o.Transform.LocalPosition = at;
        var look = o.AddComponent<SpriteRenderer>();
        look.Sprite = sprite;
        look.SortingLayerName = GeneratedMaps.MapSortingLayer;
        look.SortingOrder = order;
        return o;
    }

    /// <summary>A bounce pad: the box above its slab throws a falling fighter up.</summary>
    public static InteractiveObject Pad(SceneObject map, Vector2 at)
    {
        var o = Piece(map, "Bounce pad", at, WorldArt.Pad());
        var pad = o.AddComponent<InteractiveObject>();
        pad.size = new Vector2(1.1f, 0.3f);
        pad.posOffset = new Vector3(0, 0.3f, 0);
        pad.direction = new Vector2(0, 1);
        return pad;
    }

    /// <summary>An aiming board: a shot flying right is graded against the bull's-eye.</summary>
    public static InteractableCollider Board(SceneObject map, Vector2 at)
    {
        var o = Piece(map, "Aiming board", at, WorldArt.Board());
        o.Layer = TargetLayer;
        o.AddTag(TargetTag);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.8f, 0.8f);
        box.Offset = new Vector2(0, 1.1f);
        var mark = new SceneObject("Mark");
        mark.Transform.SetParent(o.Transform, false);
        mark.Transform.LocalPosition = new Vector2(0, 1.1f);
        var target = o.AddComponent<InteractableCollider>();
        target.targetPoint = mark.Transform;
        target.spriteRenderer = o.GetComponent<SpriteRenderer>();
        target.colliders.Add(box);
        return target;
    }

    /// <summary>A crate that breaks in three technique hits.</summary>
    public static InteractableCollider Crate(SceneObject map, Vector2 at, int id)
    {
        var o = Piece(map, "Crate", at, WorldArt.Crate(0));
        o.Layer = TargetLayer;
        o.AddTag(DestroyObjectTag);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.75f, 0.75f);
        box.Offset = new Vector2(0, 0.375f);
        var target = o.AddComponent<InteractableCollider>();
        target.id = id;
        target.spriteRenderer = o.GetComponent<SpriteRenderer>();
        for (int stage = 0; stage < 3; stage++) target.sprites.Add(WorldArt.Crate(stage));
        target.colliders.Add(box);
        return target;
    }

    /// <summary>An interactable spot: its picture, a trigger the fighter stands in, and a cue that hovers above while it does.</summary>
    public static BaseInteractableHandler Spot(SceneObject map, string name, Vector2 at, Kelvorn.Engine.Graphics.Sprite sprite, string hash, Vector2 size)
    {
        var o = Piece(map, name, at, sprite, order: 3);
        o.AddTag(InteractableTag);
        var trigger = o.AddComponent<BoxCollider2D>();
        trigger.Size = size;
        trigger.Offset = new Vector2(0, size.Y / 2);
        trigger.IsTrigger = true;
        var handler = o.AddComponent<BaseInteractableHandler>();
        handler.hash = hash;

        float top = sprite.Rect.Height / WorldArt.PixelsPerUnit;
        var cueObject = Piece(map, name + " cue", at + new Vector2(0, top + 0.5f), WorldArt.Cue(), CueOrder);
        cueObject.Transform.SetParent(o.Transform, true);
        var cue = cueObject.AddComponent<InteractableAnimation>();
        cue.spriteRenderer = cueObject.GetComponent<SpriteRenderer>();
        cue.useFadeOut = true;
        cue.fadeOutDelay = 0.25f;
        handler.animation.Add(cue);
        cueObject.SetActive(false);
        return handler;
    }

    /// <summary>A collectable item template for the map's pick-up spawns.</summary>
    public static SceneObject Collectable()
    {
        var o = new SceneObject("Collectable");
        o.AddTag(CollectableTag);
        var look = o.AddComponent<SpriteRenderer>();
        look.SortingLayerName = GeneratedMaps.MapSortingLayer;
        look.SortingOrder = 6;
        var trigger = o.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.2f;
        trigger.IsTrigger = true;
        var item = o.AddComponent<ItemInteractableHandler>();
        item.sprRenderer = look;
        item.animator = o.AddComponent<Kelvorn.Engine.Animation.Animator>();
        item.Configure(WorldArt.Orb());
        return o;
    }
}
