using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.UI.BaseProjects;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>
/// The scene of the simple base menu set: the main scene's stage with <see cref="MenuController"/> as
/// its root, its patcher, lobby and character screens, the transformation panel and the upgrades window.
/// </summary>
public static class BaseMenuScene
{
    /// <summary>Registers the scene under its name and its screens' templates with the host's assets.</summary>
    public static void Register(EngineHost host, string sceneName)
    {
        RegisterTemplates(host);
        host.Scenes.Register(sceneName, _ => Build());
    }

    /// <summary>The templates of the set's screens.</summary>
    public static void RegisterTemplates(EngineHost host)
    {
        host.Assets.RegisterTemplate(BaseMenuTemplates.LobbyKey, BaseMenuTemplates.Lobby());
        host.Assets.RegisterTemplate(BaseMenuTemplates.PatcherKey, Patcher.PatcherTemplate.Build<PatcherMenuController>(BaseMenuTemplates.PatcherKey));
        host.Assets.RegisterTemplate(BaseMenuTemplates.CharacterKey, BaseMenuTemplates.Character());
    }

    public static MenuController Build()
    {
        var (screens, managers) = MainScene.BuildStage();
        Add<DBCharacterController>(managers);
        Add<DBSkinController>(managers);
        Add<DBUpgradeController>(managers);
        Economy.EconomyMenus.AddManagers(managers);
        // The upgrade cards take their title from the window's object.
        new SceneObject("Upgrade").AddComponent<BaseUpgradeController>();
        var transformations = Add<TransformationMenu>(managers);
        new SceneObject("Paintable Elements", new RectTransform()).AddComponent<PaintableElementPooling>();

        // The transformation panel over the screens, hidden until the character screen opens it.
        var panel = EngineHost.Current.Instantiate(HorizontalScrollTemplates.Panel, screens.Parent);
        panel.Transform.SetSiblingIndex(screens.SiblingIndex + 1);
        transformations.scroll = panel.GetComponent<HorizontalDynamicScroll>();
        BaseMenuTemplates.DressTransformationPanel((RectTransform)panel.Transform);
        panel.SetActive(false);
        new SceneObject("Flexible Window").AddComponent<FlexibleWindow>();

        var menus = new SceneObject("Base Menus").AddComponent<MenuController>();
        menus.root = screens;
        menus.references.Add(new LocalAssetReference(MenuScreenTypes.NameOf(typeof(PatcherMenuController)), BaseMenuTemplates.PatcherKey));
        menus.references.Add(new LocalAssetReference(MenuScreenTypes.NameOf(typeof(LobbyMenuController)), BaseMenuTemplates.LobbyKey));
        menus.references.Add(new LocalAssetReference(MenuScreenTypes.NameOf(typeof(CharacterMenuController)), BaseMenuTemplates.CharacterKey));
        foreach (var position in BaseMenuTemplates.LobbyCurrencyPositions) menus.defaultCurrencyPosition.Add(position);
        foreach (var position in BaseMenuTemplates.CharacterCurrencyPositions) menus.targetCurrencyPosition.Add(position);
        return menus;
    }

    private static T Add<T>(SceneObject managers) where T : Behaviour, new() => managers.GetComponent<T>() ?? managers.AddComponent<T>();
}
