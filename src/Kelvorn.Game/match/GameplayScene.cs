using Kelvorn.Engine;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Match;

/// <summary>
/// The gameplay scene "Multiplayer": the registry and its managers, the follow camera, the background,
/// and the HUD canvas. The connection loads it when a room is joined and sets the arena up for the room.
/// </summary>
public static class GameplayScene
{
    public const string Name = NetworkClient.MultiplayerScene;

    /// <summary>The HUD canvas draws above the world and below dialogs.</summary>
    public const int HudOrder = 100;

    public static void Register(EngineHost host, Lua? settings = null)
    {
        if (!host.Scenes.IsRegistered(Name)) host.Scenes.Register(Name, _ => Build(settings));
    }

    public static GameplayComponents Build(Lua? settings = null)
    {
        var cameraObject = new SceneObject("Main Camera");
        var lens = cameraObject.AddComponent<Camera>();
        lens.OrthographicSize = 2.5f;
        var camera = cameraObject.AddComponent<PlayerCamera>();

        var hud = new SceneObject("Gameplay Canvas", new RectTransform());
        var hudCanvas = hud.AddComponent<Canvas>();
        hudCanvas.SortOrder = HudOrder;
        var window = new SceneObject("Gameplay Window", new RectTransform());
        var windowRect = (RectTransform)window.Transform;
        windowRect.SetParent(hud.Transform, false);
        Kelvorn.Game.UI.UiBuild.Stretch(windowRect);

        var root = new SceneObject("Gameplay");
        var components = root.AddComponent<GameplayComponents>();
        components.playerCamera = camera;
        components.arenaConfig = root.AddComponent<GameplayConfiguration>();
        components.arenaConfig.Settings = settings;
        components.arenaConfig.gameplayWindow = window;
        components.GameplayManager = root.AddComponent<GameplayManager>();
        components.GameplayDatabase = root.AddComponent<GameplayDatabase>();
        components.GameplayDatabase.Load(root.Host.Assets.ContentRoot);
        components.auraSound = AuraSound.Build(root);
        Menus.Character.CharacterScene.InstallGameplay(root, hud.Transform);
        Menus.Variants.GameplayWindows.Install(root, hudCanvas);
        // The companion soul equipped on the selected character slot, as this device keeps it.
        root.AddComponent<Kelvorn.Game.World.HyperSoulInventory>().Load(Kelvorn.Game.Look.Loadout.SignedInProfile.SelectedSlotId);
        components.MatchUI = root.AddComponent<GameplayUI>();
        components.MatchUI.hudRoot = windowRect;
        components.GameplayAnnouncer = root.AddComponent<GameplayAnnouncer>();
        components.GameplayAnnouncer.hudRoot = (RectTransform)hud.Transform;
        components.GameplayAnnouncer.Settings = settings?.AnnouncerProperty;
        root.AddComponent<MessageScreen>().hudRoot = (RectTransform)hud.Transform;
        // The chat's keyboard stand-in and the bubbles over fighters in lobby zones.
        root.AddComponent<Kelvorn.Game.Net.Chat.AndroidKeyboard>();
        root.AddComponent<Kelvorn.Game.Net.Chat.ChatBubbleManager>().offset = Kelvorn.Game.Net.Chat.ChatBubbleManager.OverFighter;
        // The local fighter's hub and input holder, and the keyboard and mouse driving whatever the holder
        // has, as the touch buttons do.
        root.AddComponent<GlobalEventHandler>();
        root.AddComponent<SimpleInputHandler>();
        root.AddComponent<FighterKeyboard>().Bindings = KeyBindings.Load(root.Host.Assets.ContentRoot);
        components.RoundManager = root.AddComponent<RoundManager>();
        var podium = root.AddComponent<KelvornScoreboard>();
        podium.canvas = (RectTransform)hud.Transform;
        podium.settings = settings;
        root.AddComponent<KelvornOverScreen>();
        root.AddComponent<LevelUpScreen>();
        // The match's one modal dialog: spawn screen, ranked and result windows, pause, notices.
        new SceneObject("Flexible Window").AddComponent<Kelvorn.Game.UI.Flexible.FlexibleWindow>();

        // The floating damage numbers and the blows' sparks.
        root.AddComponent<Kelvorn.Game.Look.Effects.FXPooling>();
        if (settings != null) Kelvorn.Game.Look.Effects.EffectPooling.Ensure(settings.EffectDatabase.effectData);
        components.BattleRoyale = root.AddComponent<BattleRoyaleController>();
        components.Gadgets = root.AddComponent<GadgetController>();
        // The world's spots and the hunt-mission panel.
        components.InteractableManager = Kelvorn.Game.World.WorldContent.InstallGameplay(root, windowRect);
        var background = new SceneObject("Background");
        components.backgroundConfiguration = background.AddComponent<BackgroundConfiguration>();
        return components;
    }
}
