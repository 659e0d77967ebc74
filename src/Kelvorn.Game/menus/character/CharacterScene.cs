using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.Menus.Character;

/// <summary>What a scene needs for the character window and its editors: the request wrappers they use and the window hosts.</summary>
public static class CharacterScene
{
    /// <summary>The main scene's set: the hosts block the lobby while they are open; their windows go among the screens, under the loading overlay.</summary>
    public static void InstallMenu(SceneObject managers, Transform windows)
    {
        Requests(managers);
        managers.AddComponent<Variants.Menu.CharacterMenuBehavior>().content = windows;
        managers.GetComponent<DistributePointsMenu>()!.openOnKey = true;
        managers.GetComponent<CharacterCustomizationMenu>()!.content = windows;
    }

    /// <summary>The match scene's set: the hosts block the match buttons and rebuild the fighter.</summary>
    public static void InstallGameplay(SceneObject managers, Transform windows)
    {
        Requests(managers);
        managers.AddComponent<Variants.Gameplay.CharacterMenuBehavior>().content = windows;
        managers.GetComponent<CharacterCustomizationMenu>()!.content = windows;
    }

    private static void Requests(SceneObject managers)
    {
        Add<DBCharacterController>(managers);
        Add<DBSkinController>(managers);
        Add<DBUpgradeController>(managers);
        Add<DBPointsDistributionController>(managers);
        Add<DistributePointsMenu>(managers);
        Add<CharacterCustomizationMenu>(managers);
    }

    private static void Add<T>(SceneObject managers) where T : Component, new()
    {
        if (managers.GetComponent<T>() == null) managers.AddComponent<T>();
    }
}
