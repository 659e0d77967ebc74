/*
 * Wires the economy menus into the game at three points. Register stores the store screen's
 * template under a key, AddScreens lists that screen under the same key so the front end can find
 * it, and AddManagers puts the window and request components on the managers object.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The economy windows' scene managers and the requests they send, added to the scene's managers.</summary>
public static class EconomyMenus
{
    /// <summary>The templates of the economy's menu screens.</summary>
    public static void Register(Kelvorn.Engine.EngineHost host) => host.Assets.RegisterTemplate(StoreMenuTemplate.Key, StoreMenuTemplate.Build());

    /// <summary>The economy's menu screens the front end loads by name.</summary>
    public static void AddScreens(Kelvorn.Game.UI.BaseProjects.MenuBehavior menus)
        => menus.references.Add(new Kelvorn.Game.UI.BaseProjects.LocalAssetReference(Kelvorn.Game.UI.BaseProjects.MenuScreenTypes.NameOf(typeof(StoreMenuController)), StoreMenuTemplate.Key));

    /// <summary>
    /// Several of these find each other through Instance when they are used: CodeHandler needs
    /// DBCodeHandler to send a code, and GachaManager needs DBGachaController to draw. Leaving out
    /// DBCodeHandler would make confirming a code do nothing.
    /// </summary>
    public static void AddManagers(SceneObject managers)
    {
        Add<DBChestManager>(managers);
        Add<ChestSelectManager>(managers);
        Add<ChestController>(managers);
        Add<DBShopController>(managers);
        Add<DBPetController>(managers);
        Add<PetMenu>(managers);
        Add<DBCodeHandler>(managers);
        Add<CodeHandler>(managers);
        Add<StatisticsMenuHandler>(managers);
        Add<Kelvorn.Game.UI.Select.SelectElementMenu>(managers);
        Add<UIFXController>(managers);
        Add<InventoryWindow>(managers);
        Add<RewardWindow>(managers);
        Add<CharacterPicker>(managers);
        Add<DBGachaController>(managers);
        Add<DBCharacterController>(managers);
        Add<GachaManager>(managers);
        Add<RewardSequencePlayer>(managers);
        Add<Kelvorn.Game.UI.Scroll.DynamicScrollWindow>(managers);
        Add<Kelvorn.Game.UI.Currency.CurrencyPicker>(managers);
        Add<ChestAnimationMotor>(managers);
    }

    private static void Add<T>(SceneObject managers) where T : Behaviour, new()
    {
        // A component already on the object is kept, so calling AddManagers twice on it adds no
        // duplicates and leaves existing state alone.
        if (managers.GetComponent<T>() == null) managers.AddComponent<T>();
    }
}
