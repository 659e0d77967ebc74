/*
 * Sets up the local-slot front end in two parts that share template keys. Register stores the
 * lobby, settings and customization templates in the host's assets under those keys. Build creates
 * the stage, its managers and the root, and gives the root references that name the same keys.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.UI.BaseProjects;
using LocalLobby = Kelvorn.Game.Menus.LocalSlots.CharacterCustomization.LobbyMenuController;

namespace Kelvorn.Game.Menus.LocalSlots;

/// <summary>The main scene with the local-slot front end: the shared stage and this front end's root with its three screens.</summary>
public static class LocalSlotScene
{
    public static void Register(EngineHost host)
    {
        // Each key used here must also be the one in the matching reference in Build, or that
        // reference names a template that was not registered.
        host.Assets.RegisterTemplate(LocalSlotTemplates.LobbyKey, LocalSlotTemplates.Lobby());
        host.Assets.RegisterTemplate(LocalSlotTemplates.SettingsKey, LocalSlotTemplates.Settings());
        host.Assets.RegisterTemplate(LocalSlotTemplates.CustomizationKey, LocalSlotTemplates.Customization());
    }

    public static MenuController Build()
    {
        // The stage comes first because its screens and managers are passed to the installers and
        // to the root below.
        var (screens, managers) = MainScene.BuildStage();
        Character.CharacterScene.InstallMenu(managers, screens);
        Economy.EconomyMenus.AddManagers(managers);
        new SceneObject("Paintable Elements", new Kelvorn.Engine.UI.RectTransform()).AddComponent<Look.Preview.PaintableElementPooling>();
        new SceneObject("Flexible Window").AddComponent<UI.Flexible.FlexibleWindow>();
        var root = new SceneObject("Local Slot Front End").AddComponent<MenuController>();
        root.root = screens;
        root.icon = UI.Theme.ThemeIcons.Make("news");
        // Each reference pairs a screen's canvas code with its template key.
        root.references.Add(new LocalAssetReference(LocalLobby.CanvasCode, LocalSlotTemplates.LobbyKey));
        root.references.Add(new LocalAssetReference(CharacterCustomization.CharacterSettingsMenuController.CanvasCode, LocalSlotTemplates.SettingsKey));
        root.references.Add(new LocalAssetReference(CustomizationMenuController.CanvasCode, LocalSlotTemplates.CustomizationKey));
        return root;
    }
}
