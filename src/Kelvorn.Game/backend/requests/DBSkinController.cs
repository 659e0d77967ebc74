/*
 * Handles the skin requests of a character and carries successful changes into the inventory.
 * Purchases and equipping replace the character record, while saving a customization changes just
 * the equipped items of one skin. Price replies are passed on as raw text for the caller to parse.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Newtonsoft.Json;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Skin prices, purchase, equipping and saved skin customizations.</summary>
public class DBSkinController : DBRequestWrapper<DBSkinController>
{
    /// <summary>
    /// Saves a customization; skinModification is serialized to JSON text for the "data" field. The reply's
    /// equipped items go to that skin's customization record; when the character, the skin or the record
    /// is missing nothing is stored and the callback still runs.
    /// </summary>
    public void RequestSaveCustomSkin(int characterId, int skinId, int bodyId, SkinModification skinModification, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
    {
        // Serialized before the request is sent, so later edits to skinModification do not affect
        // what is saved.
        string data = JsonConvert.SerializeObject(skinModification);
        Log.Write(data);
        Post("skin/equipSkinChanges", Fields(("character_id", characterId), ("skin_id", skinId), ("body_id", bodyId), ("data", data)), r =>
        {
            var equipped = r.Required<DBSkinEquippedItems>("skin_customization_inventories");
            return () =>
            {
                // Looked up when the reply is committed, not when the request is sent, because
                // another reply may have replaced the character record in between. Any null along
                // the chain ends it without an exception.
                var customization = Inventory.GetCharacter(characterId)?.GetSkin(skinId)?.customizationInventories;
                if (customization != null) customization.equippedItems = equipped;
                onSuccess?.Invoke();
            };
        }, onFail);
    }

    /// <summary>
    /// Nothing is read beyond parsing: any valid JSON counts as success, and the text reaches the
    /// callback unchanged.
    /// </summary>
    public void GetSkinPrices(int characterId, int skin_id, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("skin/getCharacterSkinPrice", Fields(("character_id", characterId), ("skin_id", skin_id)), r => () => onSuccess?.Invoke(r.Text), onFail);

    /// <summary>
    /// The currency is sent as coin_id; the returned character and coin list are stored before
    /// onSuccess runs.
    /// </summary>
    public void PurchaseSkin(int characterId, int skin_id, int currency, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("skin/purchaseSkin", Fields(("character_id", characterId), ("skin_id", skin_id), ("coin_id", currency)), r => CharacterAndCoins(r, onSuccess), onFail);

    /// <summary>
    /// Paid with cards, so the reply is read for the card list where PurchaseSkin reads the coins,
    /// and the coin inventory is not updated.
    /// </summary>
    public void PurchaseSkinUsingCards(int characterId, int skin_id, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("skin/purchaseSkinUsingCards", Fields(("character_id", characterId), ("skin_id", skin_id)), r =>
        {
            var character = r.Required<DBCharacterData>("character");
            // Read before the character is stored, so a reply lacking the cards cannot leave a new
            // skin beside the old card list.
            var cards = r.Required<List<DBGenericElement>>("inventory_cards");
            return () =>
            {
                Log.Write(r.Text);
                Inventory.UpdateInventory(character);
                Inventory.UpdateInventory(cards);
                onSuccess?.Invoke();
            };
        }, onFail);

    /// <summary>The reply is the whole character record.</summary>
    public void EquipSkin(int characterId, int skin_id, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("skin/equipSkin", Fields(("character_id", characterId), ("skin_id", skin_id)), r =>
        {
            // The record is the root of the reply, not a "character" member as in the purchases.
            var character = r.Whole<DBCharacterData>();
            return () =>
            {
                Inventory.UpdateInventory(character);
                onSuccess?.Invoke();
            };
        }, onFail);
}
