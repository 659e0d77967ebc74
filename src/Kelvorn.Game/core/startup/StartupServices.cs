using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.UI.Currency;

namespace Kelvorn.Game.Core.Startup;

/// <summary>
/// Puts the objects whose data the start-up fills and later scenes read on the global holder's object,
/// which is kept across scene loads: the profile, the signed-in state, the login objects, the
/// possessions with the catalogue, the item and mission data, the sign-in and the focus flag.
/// </summary>
public static class StartupServices
{
    public static void Install(StaticComponents holder, IGameServices services)
    {
        Ensure<UserProfile>(holder);
        var auth = Ensure<DBAuth>(holder);
        Ensure<DBAuthController>(holder);
        Ensure<LoginOrRegister>(holder);
        var possessions = Ensure<KelvornController>(holder);
        Ensure<DBItemController>(holder);
        Ensure<DBMissionController>(holder);
        // The refresh of what a match changed, asked by the match's end before the lobby comes back.
        Ensure<DBGenericsController>(holder);
        // The request wrappers write their replies into the same state and possessions.
        DBRequestContext.Auth = auth;
        DBRequestContext.Inventory = possessions.Inventory;
        Ensure<GooglePlayLogin>(holder).services ??= services;
        Ensure<APPController>(holder);
        // The master-server client lives as long as the run; start-up opens its connection.
        Ensure<Net.NodeController>(holder);
        Ensure<Net.NetworkClient>(holder);
        // The look inventories and the loadout keep a character's outfits, animations and
        // transformations for the scenes that follow.
        Ensure<UserOutfitInventory>(holder);
        Ensure<UserAnimationInventory>(holder);
        Ensure<UserTransformationInventory>(holder);
        var loadout = Ensure<GameController>(holder);
        loadout.UserData = holder.userData;
        if (loadout.additionalSpark.outfit.Count == 0) loadout.additionalSpark = LevelSparks.Load(holder.Host.Assets);
        Ensure<CharacterManager>(holder);
        // The currency picker shows what the player owns.
        CurrencyPicker.OwnedCoins = id => possessions.Inventory.GetUserCoin(id);
        CurrencyPicker.OwnedCards = id => possessions.Inventory.GetCard(id)?.amount ?? 0;
    }

    /// <summary>The start-up's last step without the lobby menu: build the equipped character's loadout and transformations.</summary>
    public static void ConfigureCharacter(Fighter.Character? character, DBCharacterData? record)
    {
        if (character == null)
        {
            Kelvorn.Engine.App.Log.Write("No character to configure: the equipped character is not in the settings.");
            return;
        }
        GameController.Instance?.ConfigureCharacter(character, record);
        // Without a record the list still gets its one default entry, which a spawn reads.
        CharacterManager.Instance?.ConfigureCharacterTransformation(record ?? new DBCharacterData());
    }

    private static T Ensure<T>(StaticComponents holder) where T : Kelvorn.Engine.Scene.Component, new()
        => holder.GetComponent<T>() ?? holder.SceneObject.AddComponent<T>();
}
