using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.UI.BaseProjects;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus;

/// <summary>
/// The main scene: the drawn backdrop, the front end's root with its screens, the loading overlay and
/// the transition cover (which starts closed, so the scene opens out of the start-up's fade), and the
/// scene's managers.
/// </summary>
public static class MainScene
{
    /// <summary>How long the menus' fades take.</summary>
    public const float FadeTime = 0.3f;

    /// <summary>Registers the scene under its name and the lobby's template with the host's assets.</summary>
    public static void Register(EngineHost host, string sceneName)
    {
        host.Assets.RegisterTemplate(LobbyTemplate.Key, LobbyTemplate.Build());
        host.Assets.RegisterTemplate(Patcher.PatcherTemplate.Key, Patcher.PatcherTemplate.Build());
        Economy.EconomyMenus.Register(host);
        LocalSlots.LocalSlotScene.Register(host);
        BaseMenu.BaseMenuScene.RegisterTemplates(host);
        host.Scenes.Register(sceneName, _ => BuildFrontEnd(FrontEnds.Of(StaticComponents.Instance?.Lua.SceneSettings.frontEnd)));
    }

    /// <summary>Builds the scene with the front end the settings chose.</summary>
    public static void BuildFrontEnd(FrontEnd frontEnd)
    {
        // Every arrival in the menus, the first one and each return from a match or the tutorial, brings the menu theme back.
        Core.Sound.SoundManager.Instance?.SetMenuSound();
        switch (frontEnd)
        {
            case FrontEnd.LocalSlots:
                LocalSlots.LocalSlotScene.Build();
                break;
            case FrontEnd.BaseMenu:
                BaseMenu.BaseMenuScene.Build();
                break;
            default:
                Build();
                break;
        }
    }

    public static KelvornMenuController Build()
    {
        var (screens, managers) = BuildStage();
        managers.AddComponent<Variants.Menu.LuckyWheelMenuBehavior>();
        Character.CharacterScene.InstallMenu(managers, screens);
        Economy.EconomyMenus.AddManagers(managers);
        new SceneObject("Paintable Elements", new RectTransform()).AddComponent<PaintableElementPooling>();
        new SceneObject("Flexible Window").AddComponent<FlexibleWindow>();

        var menus = new SceneObject("Front End").AddComponent<KelvornMenuController>();
        menus.root = screens;
        menus.references.Add(new LocalAssetReference(MenuScreenTypes.NameOf(typeof(LobbyMenuController)), LobbyTemplate.Key));
        menus.references.Add(new LocalAssetReference(MenuScreenTypes.NameOf(typeof(PatcherMenuController)), Patcher.PatcherTemplate.Key));
        Economy.EconomyMenus.AddScreens(menus);
        return menus;
    }

    /// <summary>
    /// What every front end's scene has: the canvas with the backdrop, the node the screens go under, the
    /// loading overlay and the transition cover, and the managers object with the scene's services.
    /// </summary>
    public static (RectTransform Screens, SceneObject Managers) BuildStage()
    {
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var canvasObject = new SceneObject("Main Canvas", new RectTransform());
        var canvas = canvasObject.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        var root = canvas.RectTransform;

        var backdrop = Panel(Stretch(Node("Backdrop", root)), Color.White);
        backdrop.Sprite = theme.LobbyBackdrop;
        backdrop.RaycastTarget = false;

        var screens = Stretch(Node("Menus", root));

        var loading = Stretch(Node("Loading", root));
        Panel(loading, new Color(0.02f, 0.02f, 0.06f, 0.55f));
        var plate = At(Node("Plate", loading), new Vector2(0.5f, 0.5f), new Vector2(220, 56));
        KelvornTheme.Skin(Panel(plate, Color.White), theme.Panel);
        Text(Stretch(Node("Text", plate)), "Loading…", 20);
        loading.SceneObject.SetActive(false);

        var cover = Stretch(Node("Transition", root));
        var coverImage = Panel(cover, Color.Black);
        coverImage.RaycastTarget = false;
        var transition = cover.SceneObject.AddComponent<AlphaTween>();
        transition.image = coverImage;
        transition.maxAlpha = 1f;
        transition.openned = true;

        var managers = new SceneObject("Managers");
        managers.AddComponent<SimpleTweenMotor>().timeOfTravel = FadeTime;
        var generics = managers.AddComponent<GenericsManager>();
        generics.sceneTransactionTween = transition;
        generics.loadingObject = loading.SceneObject;
        managers.AddComponent<CanvasManager>().mainCanvas = canvas;
        managers.AddComponent<MenuEvents>();
        managers.AddComponent<AddressableManager>();
        managers.AddComponent<CharacterManager>();
        managers.AddComponent<GameOptions>();
        managers.AddComponent<DBHoursRewardController>();
        managers.AddComponent<DBChestManager>();
        managers.AddComponent<DBAdvertisingController>();
        managers.AddComponent<Variants.Menu.AdvertsingMenuBehavior>();
        return (screens, managers);
    }
}
