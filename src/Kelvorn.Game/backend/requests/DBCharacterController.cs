/*
 * Sends the character, technique and transformation requests of the game to the backend and brings
 * the local inventory in line with the replies. Each request hands Get, Post or PostRaw a reader
 * that works in two steps: it takes the typed values out of the reply, then returns an Action that
 * stores them and calls the caller back. The readers written out here finish their reads before
 * that Action exists, so a read that throws leaves the inventory as it was. They also store before
 * calling back, so a callback sees the new state. EquipCharacter writes to Auth instead, and the
 * price queries store nothing.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Requests;

/// <summary>Buying, equipping and pricing characters, techniques and transformations.</summary>
public class DBCharacterController : DBRequestWrapper<DBCharacterController>
{
    /// <summary>
    /// The callback carries no data: a caller reads the characters from the inventory, which is
    /// already updated by then.
    /// </summary>
    public void GetCharacters(Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("user/getCharacters", null, r =>
        {
            var characters = r.Required<List<DBCharacterData>>("characters");
            return () =>
            {
                Inventory.UpdateInventory(characters);
                onSuccess?.Invoke();
            };
        }, onFail);

    /// <summary>
    /// The prices are not read into a type, so the caller gets the reply text and has to parse it
    /// and check its shape itself.
    /// </summary>
    public void GetCharacterPrices(int characterId, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("character/getCharacterPrices", Fields(("character_id", characterId)), r => () => onSuccess?.Invoke(r.Text), onFail);

    /// <summary>
    /// The currency travels as "coin_id": PurchaseCharacter(7, 2) sends character_id 7 and coin_id
    /// 2. No price is sent and nothing is subtracted locally; the coins stored are the ones in the
    /// reply.
    /// </summary>
    public void PurchaseCharacter(int characterId, int currency, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("character/purchaseCharacter", Fields(("character_id", characterId), ("coin_id", currency)), r =>
        {
            // Both lists are read before either is stored, so unreadable coins cannot leave the
            // new character next to the old coin amounts.
            var characters = r.Required<List<DBCharacterData>>("characters");
            var coins = r.Required<List<DBCurrencyData>>("coins");
            return () =>
            {
                Inventory.UpdateInventory(characters);
                Inventory.UpdateCoinInventory(coins);
                onSuccess?.Invoke();
            };
        }, onFail);

    /// <summary>
    /// Payment is in cards, so no "coin_id" is sent and the coins stay untouched. The reply keys
    /// differ from those of PurchaseCharacter: "inventory_characters" here, "characters" there.
    /// </summary>
    public void PurchaseCharacterUsingCards(int characterId, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("character/purchaseCharacterUsingCard", Fields(("character_id", characterId)), r =>
        {
            var characters = r.Required<List<DBCharacterData>>("inventory_characters");
            var cards = r.Required<List<DBGenericElement>>("inventory_cards");
            return () =>
            {
                // The element type given to Required above selects the UpdateInventory overload,
                // so changing it also changes which one runs.
                Inventory.UpdateInventory(characters);
                Inventory.UpdateInventory(cards);
                onSuccess?.Invoke();
            };
        }, onFail);

    public void GetTechniquePrices(int characterId, int techniqueId, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("character/getCharacterTechniquePrices", Fields(("character_id", characterId), ("technique_id", techniqueId)),
            r => () => onSuccess?.Invoke(r.Text), onFail);

    /// <summary>
    /// The techniques object is sent through PostRaw instead of a field list; CharacterThenText
    /// then stores the character from the reply.
    /// </summary>
    public void UpdateTechniques(DBTechniqueRaw techniques, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => PostRaw("character/equipCharacterTechniques", techniques, r => CharacterThenText(r, onSuccess), onFail);

    /// <summary>
    /// A purchase changes coins as well as the character, hence CharacterAndCoins and not
    /// CharacterThenText. The lambda keeps hold of the reply so that the caller still gets its
    /// text.
    /// </summary>
    public void PurchaseTechnique(int characterId, int techniqueId, int currency, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("character/purchaseCharacterTechnique", Fields(("character_id", characterId), ("technique_id", techniqueId), ("coin_id", currency)), r => CharacterAndCoins(r, () => onSuccess?.Invoke(r.Text)), onFail);

    public void UpdateTransformation(DBTransformationRaw transformations, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => PostRaw("character/equipCharacterTransformations", transformations, r => CharacterThenText(r, onSuccess), onFail);

    /// <summary>Replaces the transformations of the owned character; stores nothing when it is not owned.</summary>
    public void EnableTransformation(int characterId, int transformation_id, int transformation_index, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("character/enableTransformation",
            Fields(("character_id", characterId), ("transformation_id", transformation_id), ("transformation_index", transformation_index)), r =>
            {
                // This reply is read for the transformations only, so the characterId of the
                // request decides which character receives them in the Action below.
                var transformations = r.Required<List<DBInventoryTransformation>>("transformations");
                return () =>
                {
                    Inventory.OverrideTransformation(characterId, transformations);
                    onSuccess?.Invoke(r.Text);
                };
            }, onFail);

    public void GetTransformationPrices(int characterId, int transformation_id, int transformation_index, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("character/getTransformationPrices",
            Fields(("character_id", characterId), ("transformation_id", transformation_id), ("transformation_index", transformation_index)),
            r => () => onSuccess?.Invoke(r.Text), onFail);

    public void PurchaseTransformation(int characterId, int transformation_id, int transformation_index, int currency,
        Action<DBCharacterData, List<DBInventoryTransformation>>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("character/purchaseTransformationNew",
            Fields(("character_id", characterId), ("transformation_id", transformation_id), ("transformation_index", transformation_index), ("coin_id", currency)), r =>
            {
                // Read before CharacterAndCoins is called, so that a bad list throws ahead of any
                // storing. The list is only passed on to the callback; this method does not store
                // it separately.
                var transformations = r.Required<List<DBInventoryTransformation>>("transformations");
                return CharacterAndCoins(r, character => onSuccess?.Invoke(character, transformations));
            }, onFail);

    public void PurchaseTransformationUsingCards(int characterId, int transformation_id, int transformation_index,
        Action<DBCharacterData, List<DBInventoryTransformation>>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("character/purchaseTransformationUsingCards",
            Fields(("character_id", characterId), ("transformation_id", transformation_id), ("transformation_index", transformation_index)), r =>
            {
                // The reads are spelled out because this reply brings "inventory_cards" where
                // CharacterAndCoins serves the replies with coins. The transformations go to the
                // callback only.
                var character = r.Required<DBCharacterData>("character");
                var cards = r.Required<List<DBGenericElement>>("inventory_cards");
                var transformations = r.Required<List<DBInventoryTransformation>>("transformations");
                return () =>
                {
                    Inventory.UpdateInventory(character);
                    Inventory.UpdateInventory(cards);
                    onSuccess?.Invoke(character, transformations);
                };
            }, onFail);

    /// <summary>
    /// A plain query: the caller gets the text, and the transformations held in the inventory do
    /// not change.
    /// </summary>
    public void GetCharacterTransformations(int characterId, Action<string>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Get("character/getCharacterTransformations", Fields(("character_id", characterId)), r => () => onSuccess?.Invoke(r.Text), onFail);

    /// <summary>The reply is the whole character: an owned one moves to the end of the list, a new one is added there.</summary>
    public void SetCharacterTransformationId(int characterId, int transformationId, Action<DBCharacterData>? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("character/equipTransformation", Fields(("character_id", characterId), ("transformation_id", transformationId)), r =>
        {
            var character = r.Whole<DBCharacterData>();
            return () =>
            {
                Inventory.UpdateInventory(character);
                onSuccess?.Invoke(character);
            };
        }, onFail);

    public void EquipCharacter(int characterId, Action? onSuccess = null, Action<DBRequestError>? onFail = null)
        => Post("character/equipCharacter", Fields(("character_id", characterId)), r =>
        {
            // The id is taken from the reply and not from the argument: if 5 was requested and the
            // reply says 3, Auth is set to 3.
            int equipped = r.RequiredInt("character_id");
            return () =>
            {
                Auth.SetEquippedCharacter(equipped);
                onSuccess?.Invoke();
            };
        }, onFail);

    /// <summary>
    /// Shared reader of UpdateTechniques and UpdateTransformation. The character is read at once,
    /// while storing it and handing over the reply text wait in the returned Action.
    /// </summary>
    private Action CharacterThenText(DBReply r, Action<string>? onSuccess)
    {
        var character = r.Required<DBCharacterData>("character");
        return () =>
        {
            Inventory.UpdateInventory(character);
            onSuccess?.Invoke(r.Text);
        };
    }
}
