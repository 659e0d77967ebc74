using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.UI;
using Kelvorn.Game.World;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The tutorial's training ground: a floor with a step, a one-way ledge and a high perch, the network-free
/// fighter with its two bars. Guided (as the lobby opens it), the guide comes in and runs the tutorial the
/// player picks, over a HUD whose controls it switches on one by one, with the arena's bots from x 10 to 20.
/// Unguided, three standing bots and a line naming the keys make a free training ground. It needs no server.
/// </summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";
    public const float CameraSize = 3f;
    public static readonly Vector2 Spawn = new(0, 0.05f);
    public static readonly float[] BotPositions = { 2.5f, 9, 10.5f };
    public const float StepLeft = 5, StepWidth = 1.5f, StepHeight = 0.6f;
    public const float PerchX = -4, PerchY = 2.8f, PerchWidth = 2;
    public const string Keys = "A / D walk   Space jump, hold after the second jump to fly   L dash   T teleport   S guard   O charge   P melee   Esc leave";

    private static readonly Color Ground = new(0.35f, 0.3f, 0.25f);
    private static readonly Color Ledge = new(0.45f, 0.55f, 0.35f);
    private static readonly Color Bot = new(0.8f, 0.8f, 0.85f);

    /// <summary>Registers the scene under its name and under the settings' tutorial key, where the lobby opens it.</summary>
    public static void Register(EngineHost host, Lua? settings)
    {
        if (!host.Scenes.IsRegistered(Name)) host.Scenes.Register(Name, _ => Build(settings, guided: true));
        string key = settings?.SceneSettings.tutorialSceneKey ?? "";
        if (key.Length > 0) host.Assets.RegisterSceneKey(key, Name);
    }

    /// <summary>The scene's objects on the current host; returns the fighter.</summary>
    public static SimplePlayerController Build(Lua? settings = null, bool guided = false)
    {
        var host = EngineHost.Current;
        var layers = PhysicsWorld.Of(host).Layers;
        FighterLayers.Configure(layers);
        layers.SetName(WalkerController.BotLayer, "Mob");
        foreach (var fighter in new[] { FighterLayers.Owner, FighterLayers.Teleporting })
            layers.IgnoreCollision(fighter, WalkerController.BotLayer);

        var hub = new SceneObject("Tutorial");
        hub.AddComponent<GlobalEventHandler>();
        hub.AddComponent<SimpleInputHandler>();
        // The dust, hit sparks and explosions of the fighter and the bots.
        if (settings != null) EffectPooling.Ensure(settings.EffectDatabase.effectData);
        string main = string.IsNullOrEmpty(settings?.SceneSettings.mainScene) ? "Main" : settings!.SceneSettings.mainScene;
        hub.AddComponent<TutorialExit>().mainScene = main;

        Box("Floor", new Vector2(8, -0.5f), new Vector2(40, 1), FighterLayers.Ground, false, Ground).SceneObject.Tag = "Ground";
        Box("Step", new Vector2(StepLeft + StepWidth / 2, StepHeight / 2), new Vector2(StepWidth, StepHeight), FighterLayers.Ground, false, Ground).SceneObject.Tag = "Ground";
        Box("Ledge", new Vector2(-8, 1.1f), new Vector2(3, 0.2f), FighterLayers.Branch, true, Ledge).SceneObject.Tag = "Branch";
        if (guided)
        {
            Box("Perch", new Vector2(PerchX, PerchY), new Vector2(PerchWidth, 0.2f), FighterLayers.Branch, true, Ledge).SceneObject.Tag = "Branch";
            Fence();
        }
        else foreach (var x in BotPositions) TrainingBot(new Vector2(x, 0));

        var fighterObject = host.Instantiate(OfflineFighterTemplate.Fighter, Spawn);
        var root = fighterObject.GetComponent<SimplePlayerController>()!;
        if (OfflineFighterTemplate.WornOutfit() is { } outfit) OfflineFighterTemplate.Dress(root, outfit);

        var cameraObject = new SceneObject("Main Camera");
        var lens = cameraObject.AddComponent<Camera>();
        lens.BackgroundColor = new Color(0.14f, 0.16f, 0.2f);
        var camera = cameraObject.AddComponent<PlayerCamera>();
        camera.Configure(CameraSize, new Vector2(0, -1), Vector2.Zero, Vector2.Zero, Spawn);
        camera.OwnerIt(fighterObject.Transform);

        var hud = Hud(keys: !guided);
        if (guided)
        {
            var buttons = TutorialHUDHandler.Build(new[] { hud.MPBar!.Transform.Parent!.SceneObject, hud.StaminaBar!.Transform.Parent!.SceneObject });
            // The controls fill the bottom of this screen: the talks hang under the top edge.
            World.Npc.DialogueManager.Ensure().template = World.Npc.DialogueTemplates.TopBox;
            // Controls are earned step by step: flight is the fly step's, each key its button's.
            root.controllerJump!.CanFly = false;
            fighterObject.GetComponent<SimplePlayerInputHandler>()!.KeyGate = buttons.Allows;
            hub.AddComponent<TutorialController>().mainScene = main;
        }
        return root;
    }

    /// <summary>The arena's fence posts at its two ends.</summary>
    private static void Fence()
    {
        foreach (float x in new[] { World.Training.TrainingBot.ArenaLeft - 0.9f, World.Training.TrainingBot.ArenaRight + 0.6f })
        {
            var post = new SceneObject("Fence Post");
            post.Transform.Position = new Vector2(x, 0.4f);
            post.Transform.LocalScale = new Vector2(0.12f, 0.8f);
            var sprite = post.AddComponent<SpriteRenderer>();
            sprite.Sprite = White;
            sprite.Color = new Color(0.55f, 0.4f, 0.25f);
        }
    }

    /// <summary>The energy and stamina bars at the top left and the keys along the bottom.</summary>
    public static SimpleHUDController Hud(bool keys = true)
    {
        var canvasObject = new SceneObject("Tutorial HUD", new RectTransform());
        canvasObject.AddComponent<Canvas>().SortOrder = 100;
        var root = (RectTransform)canvasObject.Transform;
        var hud = canvasObject.AddComponent<SimpleHUDController>();
        hud.MPBar = Bar(root, "Energy", 0, new Color(0.25f, 0.6f, 1f));
        hud.StaminaBar = Bar(root, "Stamina", 1, new Color(1f, 0.8f, 0.2f));
        hud.MPBar.FillAmount = 0;
        if (keys) UiBuild.Text(UiBuild.At(UiBuild.Node("Keys", root), new Vector2(0.5f, 0), new Vector2(1240, 40), new Vector2(0, 12)), Keys, 20);
        return hud;
    }

    private static Image Bar(RectTransform parent, string name, int row, Color colour)
    {
        var frame = UiBuild.At(UiBuild.Node(name, parent), new Vector2(0, 1), new Vector2(320, 22), new Vector2(24, -24 - row * 34));
        UiBuild.Panel(frame, new Color(0.05f, 0.06f, 0.09f, 0.85f));
        var fill = UiBuild.Panel(UiBuild.Stretch(UiBuild.Node(name + " Fill", frame)), colour);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        return fill;
    }

    /// <summary>A standing bot on the floor; the fighter walks through it.</summary>
    public static WalkerController TrainingBot(Vector2 feet)
    {
        var o = new SceneObject("Training Bot") { Layer = WalkerController.BotLayer, Tag = "Mob" };
        o.Transform.Position = feet;
        var body = o.AddComponent<RigidBody2D>();
        body.IsKinematic = true;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 1.1f);
        box.Offset = new Vector2(0, 0.55f);
        var look = new SceneObject("Bot Look");
        look.Transform.SetParent(o.Transform, false);
        look.Transform.LocalPosition = new Vector2(0, 0.55f);
        look.Transform.LocalScale = box.Size;
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.Sprite = White;
        sprite.Color = Bot;
        o.AddComponent<WalkerDamageHandler>().spriteRenderer = sprite;
        var bot = o.AddComponent<WalkerController>();
        bot.spriteRoot = look.Transform;
        bot.Flip(-1);
        return bot;
    }

    private static Collider2D Box(string name, Vector2 centre, Vector2 size, int layer, bool oneWay, Color colour)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsOneWay = oneWay;
        var look = new SceneObject(name + " Look");
        look.Transform.SetParent(o.Transform, false);
        look.Transform.LocalScale = size;
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.Sprite = White;
        sprite.Color = colour;
        return box;
    }

    public static Sprite White => s_white ??= Sprite.FromTexture(new Texture("tutorial/white", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray()), 4, "white");
    private static Sprite? s_white;
}
