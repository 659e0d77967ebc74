using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The economy windows' scene managers and the requests they send, added to the scene's managers.</summary>
public static class EconomyMenus
{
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
    }

    private static void Add<T>(SceneObject managers) where T : Behaviour, new()
    {
        if (managers.GetComponent<T>() == null) managers.AddComponent<T>();
    }
}
