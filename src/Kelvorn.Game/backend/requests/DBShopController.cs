/*
 * Reads the pet shop and refreshes the user's pets from the same reply, handing the chests on
 * without storing them.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>The pet shop.</summary>
public class DBShopController : DBRequestWrapper<DBShopController>
{
    public void RequestPetShop(string shopToken, Action<List<DBChestData>>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("shop/getPetShop", Fields(("shop_token", shopToken)), r =>
        {
            // Both lists are required, so a reply without chests leaves the pets unchanged as
            // well.
            var pets = r.Required<List<DBPetData>>("user_pets");
            var chests = r.Required<List<DBChestData>>("shop_chests");
            return () =>
            {
                Inventory.UpdateInventory(pets);
                onSuccess?.Invoke(chests);
            };
        }, onFail);
}
