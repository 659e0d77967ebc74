/*
 * Sends pet requests and mirrors their replies in two places: the equipped pet goes to the
 * signed-in state, the pet list to the inventory. Callbacks run after the update, so they can read
 * the new state.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Equipping, unequipping, deleting and listing pets; a pet travels by its network id.</summary>
public class DBPetController : DBRequestWrapper<DBPetController>
{
    public void RequestEquipPet(DBPetData pet, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("userInventory/equipPet", Fields(("pet_id", pet.networkId)), r =>
        {
            // Required, so a reply with a missing or null equipped_pet reaches onFail and the
            // previous pet stays equipped.
            var equipped = r.Required<DBPetData>("equipped_pet");
            return () =>
            {
                Auth.SetEquippedPet(equipped);
                onSuccess?.Invoke();
            };
        }, onFail);

    /// <summary>The reply is not read: success alone clears the equipped pet.</summary>
    public void RequestUnequipPet(DBPetData pet, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("userInventory/unequipPet", Fields(("pet_id", pet.networkId)), _ => () =>
        {
            Auth.SetEquippedPet(null);
            onSuccess?.Invoke();
        }, onFail);

    /// <summary>
    /// The list in the reply goes to the inventory, not a local removal of this pet; the equipped
    /// pet in the signed-in state is not changed here.
    /// </summary>
    public void RequestDeletPet(DBPetData pet, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("userInventory/deletePet", Fields(("pet_id", pet.networkId)), r =>
        {
            var pets = r.Required<List<DBPetData>>("user_pets");
            return () =>
            {
                Inventory.UpdateInventory(pets);
                onSuccess?.Invoke();
            };
        }, onFail);

    /// <summary>The reply is the whole pet list.</summary>
    public void RequestPets(Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("userInventory/getPet", null, r =>
        {
            // The root itself must be a list; an empty array is a valid answer, while JSON null
            // fails.
            var pets = r.Whole<List<DBPetData>>();
            return () =>
            {
                Inventory.UpdateInventory(pets);
                onSuccess?.Invoke();
            };
        }, onFail);
}
