/*
 * Turns the callbacks of the four tab handlers into previews and backend requests. A purchase or
 * save checks what it needs, blocks the window, sends the request and, on reply, refreshes the
 * held record before the tab handler is configured again, because the handlers read the window's
 * state. That state is the shown character, its record and the selected owned transformation,
 * shared with the rest of the class. Edits in the transformation and technique tabs are not sent
 * at once: they put a save on the action button, which sends the change record when pressed.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Menus.Character;

namespace Kelvorn.Game.Menus;

// What the tabs ask of the window: previews, purchases, equips and the saves of their change records.
public partial class CharacterMenuController
{
    /// <summary>
    /// Changes only the figure; nothing is equipped or stored. The new skin is shown on the
    /// transformation in the first equipped slot, or on the character's default line at index 0
    /// when there is no record, no slot or an empty first slot. The click sound plays even when
    /// previews are blocked.
    /// </summary>
    public void OnSelectCharacterSkin(CharacterOutfitProperty outfit, DBSkin? skin, bool byInput)
    {
        if (byInput) SoundManager_Play();
        if (!AllowPreviewOutfits || _tempCharacter == null) return;
        var first = _tempDBCharacterData?.equippedTransformationSlots.FirstOrDefault()?.inventoryTransformation;
        if (first != null) PreviewTransformation(first.transformation_id, first.transformation_index, outfit.networkId);
        else PreviewTransformation(_tempCharacter.GetDefaultTransformationLine, 0, outfit.networkId);
    }

    /// <summary>
    /// An owned skin is equipped and any other is bought in the currency of its price entry. A skin
    /// without a price entry sends no request.
    /// </summary>
    public void OnActionCharacterSkin(CharacterOutfitProperty outfit, bool owned)
    {
        var character = _tempCharacter;
        if (character == null) return;
        if (owned)
        {
            RequestEquipSkin(character.characterId, outfit.networkId);
            return;
        }
        var price = Patcher?.GetCharacterSkinPrice(character.characterId, outfit.networkId);
        if (price != null) PurchaseSkin(character.characterId, outfit.networkId, price.coin_id);
    }

    public void PurchaseSkin(int characterId, int skinId, int currency)
    {
        var requests = DBSkinController.Instance;
        if (requests == null) return;
        // The window is blocked only after the null check, because the early return above has no
        // callback that would unblock it.
        Busy(true);
        requests.PurchaseSkin(characterId, skinId, currency, () =>
        {
            // Unblocking comes before the destroyed check: the overlay belongs to shared managers,
            // so it must go even when this window no longer exists. The lines after the check
            // touch the window's own state.
            Busy(false);
            if (IsDestroyed) return;
            _tempDBCharacterData = Inventory?.GetCharacter(characterId);
            MenuEvents.Instance?.UpdateCurrency();
            characterSkinHandler?.Configure(false);
        }, OnNetworkRequestFail);
    }

    public void RequestEquipSkin(int characterId, int skinId)
    {
        var requests = DBSkinController.Instance;
        if (requests == null) return;
        Busy(true);
        requests.EquipSkin(characterId, skinId, () =>
        {
            Busy(false);
            if (!IsDestroyed) OnEquipSkin();
        }, OnNetworkRequestFail);
    }

    /// <summary>
    /// Reads the record again after an equip. With no character or record it logs and leaves the
    /// held record as it was. The character in play is reconfigured only when the shown one is the
    /// equipped one; the -1 covers a missing account object.
    /// </summary>
    public void OnEquipSkin()
    {
        var character = _tempCharacter;
        var record = character == null ? null : Inventory?.GetCharacter(character.characterId);
        if (character == null || record == null)
        {
            Log.Write("Error: DBCharacter cant be null");
            return;
        }
        _tempDBCharacterData = record;
        if ((DBAuth.Instance?.EquippedCharacterId ?? -1) == character.characterId) GameController.Instance?.ConfigureCharacter(character, record);
        characterSkinHandler?.Configure(false);
        OnChangeCharacterSkin?.Invoke(record);
    }

    /// <summary>
    /// The tab names a transformation by its placement in the line, while previews and owned
    /// records use its index, so the placement is resolved first. An unknown line or placement
    /// changes nothing.
    /// </summary>
    public void OnSelectCharacterTransformation(int placement, int transformationId, bool byInput)
    {
        if (byInput) SoundManager_Play();
        var character = _tempCharacter;
        var t = character?.GetTransformationLine(transformationId)?.GetTransformationByPlacement(placement);
        if (character == null || t == null) return;
        var record = _tempDBCharacterData;
        PreviewTransformation(transformationId, t.index, record?.skin_id ?? 0);
        ConfigureAttributes(t, record?.upgrades);
        // Null when the record lacks this transformation, which also switches off the tab that
        // works on an owned one.
        _tempDBInventoryTransformation = record?.GetTransformation(transformationId, t.index);
        SetTabInteractable(OwnedTransformationTabKey, _tempDBInventoryTransformation != null);
    }

    private void SetTabInteractable(string key, bool interactable) => storeTabManager?.GetTab(key)?.storeTab?.SetInteractable(interactable);

    public void OnRequestPurchaseCharacterTransformation(int transformationIndex, int transformationId, bool owned)
    {
        SoundManager_Play();
        if (owned)
        {
            Log.Write("Equip Event");
            return;
        }
        OnRequestPurchase(transformationIndex, transformationId);
    }

    /// <summary>
    /// Takes the index first and the id second, the reverse of PurchaseTransformation. Both are
    /// ints, so the compiler won't catch a swap.
    /// </summary>
    public void OnRequestPurchase(int transformationIndex, int transformationId)
    {
        var character = _tempCharacter;
        if (character == null) return;
        var price = Patcher?.GetCharacterTransformationPrice(character.characterId, transformationId, transformationIndex);
        if (price != null) PurchaseTransformation(character, transformationId, transformationIndex, price.coin_id);
    }

    public void PurchaseTransformation(Fighter.Character character, int transformationId, int transformationIndex, int currency)
    {
        var requests = DBCharacterController.Instance;
        if (requests == null) return;
        Busy(true);
        requests.PurchaseTransformation(character.characterId, transformationId, transformationIndex, currency, (record, transformations) =>
        {
            Busy(false);
            if (!IsDestroyed) OnPurchaseTransformation(record, transformationId, transformations, transformationIndex);
        }, OnPurchaseTransformationError);
    }

    /// <summary>
    /// The reply brings the record itself, so it is stored without asking the inventory. It must be
    /// in place before the handler is configured, as the handler reads it through the window.
    /// </summary>
    public void OnPurchaseTransformation(DBCharacterData record, int transformationId, List<DBInventoryTransformation> transformations, int transformationIndex)
    {
        _tempDBCharacterData = record;
        MenuEvents.Instance?.UpdateCurrency();
        var character = _tempCharacter;
        if (character != null && (DBAuth.Instance?.EquippedCharacterId ?? -1) == character.characterId)
        {
            GameController.Instance?.ConfigureCharacter(character, record);
            CharacterManager.Instance?.ConfigureCharacterTransformation(record);
        }
        SetTabInteractable(PurchasedTransformationTabKey, true);
        characterTransformationHandler?.Configure(false);
    }

    /// <summary>
    /// The success callback doesn't run on failure, so this one has to unblock the window itself
    /// before the notice is shown.
    /// </summary>
    public void OnPurchaseTransformationError(DBRequestError error)
    {
        Busy(false);
        CharacterNotices.Show(ErrorTitle, CharacterNotices.TransformationPurchase, error);
    }

    /// <summary>A tab has changes: the action button saves them; with none left it does nothing.</summary>
    private void OfferSave(bool hasChanges, Action save)
    {
        if (!hasChanges)
        {
            DisposeActionButton();
            return;
        }
        _ui.SetButtonImage(saveSprite);
        _ui.SetActionButtonText(SaveCaption);
        _ui.EnableActionButton(true);
        // Replaces whatever the button did before, so only the latest change record offered can be
        // saved.
        actionButtonEvent = save;
    }

    public void OnChangeTransformation(DBTransformationRaw raw) => OfferSave(raw.HasChanges, () => RequestSaveTransformations(raw));

    public void RequestSaveTransformations(DBTransformationRaw raw)
    {
        var requests = DBCharacterController.Instance;
        if (requests == null) return;
        Busy(true);
        DisposeActionButton();
        // The selection is remembered as it stood when the save was sent; AfterSave uses its id
        // and index to find the matching entry in the refreshed record.
        var selected = _tempDBInventoryTransformation;
        requests.UpdateTransformation(raw, _ =>
        {
            // Unlike the purchases, the window stays blocked until the tab has been rebuilt from
            // the refreshed record.
            if (!IsDestroyed) AfterSave(raw.character_id, selected, transformations: true);
            Busy(false);
        }, error =>
        {
            OnSilentRequestFail(error);
            // The button was cleared when the request went out, so a failed save is offered again
            // with the same change record and the player can retry without repeating the edits.
            OfferSave(raw.HasChanges, () => RequestSaveTransformations(raw));
        });
    }

    // After a save: the record again, the selected step looked up again in it, the tab rebuilt and the equipped loadout too.
    private void AfterSave(int characterId, DBInventoryTransformation? selected, bool transformations)
    {
        var character = _tempCharacter;
        _tempDBCharacterData = character == null ? null : Inventory?.GetCharacter(character.characterId);
        // Looked up by id and index rather than kept, so the selection is the entry of the record
        // just read. It becomes null when that record is missing or has no such entry.
        _tempDBInventoryTransformation = selected == null ? null : _tempDBCharacterData?.GetTransformation(selected.transformation_id, selected.transformation_index);
        if (transformations) characterTransformationHandler?.Configure(false);
        else characterTechniqueHandler?.Configure(true);
        var record = _tempDBCharacterData;
        // The id compared is the one that was saved, not the one on show. From here on the
        // character in play changes, so a save for a character that isn't equipped ends here.
        if (character == null || record == null || (DBAuth.Instance?.EquippedCharacterId ?? -1) != characterId) return;
        GameController.Instance?.ConfigureCharacter(character, record);
        // A technique save needs only the reconfigured character. A transformation save also
        // updates the character manager and tells the listeners.
        if (!transformations) return;
        CharacterManager.Instance?.ConfigureCharacterTransformation(record);
        OnChangeCharacter?.Invoke(record);
    }

    public void RequestPurchaseTechnique(DBTechnique technique)
    {
        var character = _tempCharacter;
        var requests = DBCharacterController.Instance;
        var price = character == null ? null : Patcher?.GetCharacterTechniquePrice(character.characterId, technique.id);
        // Character, request object and price are all checked before the window is blocked, so a
        // technique without a price entry does nothing.
        if (character == null || requests == null || price == null) return;
        Busy(true);
        requests.PurchaseTechnique(character.characterId, technique.id, price.coin_id, _ =>
        {
            Busy(false);
            if (IsDestroyed) return;
            _tempDBCharacterData = Inventory?.GetCharacter(character.characterId);
            var selected = _tempDBInventoryTransformation;
            // The selection is renewed from the new record, because the technique tab works on the
            // owned transformation. With nothing selected it stays null.
            if (selected != null) _tempDBInventoryTransformation = _tempDBCharacterData?.GetTransformation(selected.transformation_id, selected.transformation_index);
            MenuEvents.Instance?.UpdateCurrency();
            characterTechniqueHandler?.Configure(false);
        }, OnSilentRequestFail);
    }

    public void OnChangeTechnique(DBTechniqueRaw raw) => OfferSave(raw.HasChanges, () => RequestSaveTechnique(raw));

    public void RequestSaveTechnique(DBTechniqueRaw raw)
    {
        var requests = DBCharacterController.Instance;
        if (requests == null) return;
        Busy(true);
        DisposeActionButton();
        var selected = _tempDBInventoryTransformation;
        // Same course as the transformation save, but AfterSave rebuilds the technique tab and
        // raises no character-change event.
        requests.UpdateTechniques(raw, _ =>
        {
            if (!IsDestroyed) AfterSave(raw.character_id, selected, transformations: false);
            Busy(false);
        }, error =>
        {
            OnSilentRequestFail(error);
            OfferSave(raw.HasChanges, () => RequestSaveTechnique(raw));
        });
    }

    /// <summary>
    /// Runs as the upgrade handler's callback and sends no request; it only reads the record again
    /// and refreshes the tab and the currency display.
    /// </summary>
    public void OnPurchaseUpgrade()
    {
        var character = _tempCharacter;
        _tempDBCharacterData = character == null ? null : Inventory?.GetCharacter(character.characterId);
        characterUpgradeHandler?.Configure(false);
        MenuEvents.Instance?.UpdateCurrency();
    }
}
