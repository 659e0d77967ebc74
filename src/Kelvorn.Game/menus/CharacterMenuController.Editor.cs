using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Menus.Character;

namespace Kelvorn.Game.Menus;

// The hand-over to the skin outfit editor: the window leaves upwards while it is open and comes back when it closes.
public partial class CharacterMenuController
{
    /// <summary>The edit button of an owned customizable skin.</summary>
    public void OnSelectEditSkin(CharacterOutfitProperty outfit)
    {
        SoundManager_Play();
        var editor = CharacterCustomizationMenu.Instance;
        var character = _tempCharacter;
        var record = _tempDBCharacterData;
        var settings = Settings;
        if (editor == null || character == null || settings == null || record == null) return;

        // The selected owned step when the record has slots filled; the base line's first step otherwise.
        var selected = record.equippedTransformationSlots.Count > 0 ? _tempDBInventoryTransformation : null;
        int lineId = selected?.transformation_id ?? 0, index = selected?.transformation_index ?? 0;
        var line = character.GetTransformationLine(lineId) ?? character.GetFirstTransformationLine();
        if (line == null || line.transformations.Count == 0) return;
        var transformation = line.GetTransformation(index);
        lineId = line.transformationId;

        var baseProperty = line.GetOutfit(index, outfit.networkId) ?? outfit.outfitProperty;
        var body = settings.GetRace(baseProperty.BodyId);
        if (body == null) return;
        var defaults = baseProperty.GetConvertedOufit(OutfitCatalogue.Current.RecordIdOf);

        var skin = record.GetSkin(outfit.networkId);
        var added = new List<InventoryElement>();
        var removed = new List<string>();
        var loadout = GameController.Instance;
        var equipped = skin?.customizationInventories?.equippedItems;
        if (equipped?.data != null)
        {
            removed = new List<string>(equipped.data.removedElements ?? new List<string>());
            added = Look.Editor.CharacterCustomizationManager.CloneInventory(equipped.data.additionalElements ?? new List<InventoryElement>());
            if (equipped.bodyId != transformation.bodyPropertyId && loadout != null)
                added = loadout.ConfigureRelativeItems(added, equipped.bodyId, transformation.bodyPropertyId);
        }
        var optional = skin?.customizationInventories?.optionalItems ?? new List<DBSkinOptionalItems>();
        if (character.bodyPropertyId != transformation.bodyPropertyId && loadout != null)
            for (int i = optional.Count - 1; i >= 0; i--)
                if (loadout.GetRelativeItemId(optional[i].OutfitItemId, character.bodyPropertyId, transformation.bodyPropertyId) is int relative)
                    optional[i].OutfitItemId = relative;
        var items = loadout?.Convert(optional, added, defaults) ?? new List<OutfitItem>();
        loadout?.SetShapes(items);

        // The way back is hooked only once the editor really opens: a hook left by an edit that stopped early
        // would bring the window back twice, and the second slide would hide it again.
        editor.OnInputClose += () => OnRequestCustomizeCharacter(false);
        OnRequestCustomizeCharacter(true);
        editor.Open(record, items, defaults, added, removed, body, character.characterId, outfit.networkId, lineId, index, () =>
        {
            if (IsDestroyed) return;
            characterSkinHandler?.onSelect?.Invoke(outfit, skin, false);
            OnEquipSkin();
        });
    }

    /// <summary>True: the window leaves upwards for the editor. False: it comes back for the same character.</summary>
    public void OnRequestCustomizeCharacter(bool customize)
    {
        var host = CharacterMenu.Instance;
        if (host == null) return;
        if (customize)
        {
            host.SetSlideStart(CharacterMenu.LeaveUpwards);
            host.Close(null);
            return;
        }
        ConfigureCharacter();
        host.Open(() => host.SetSlideStart(CharacterMenu.ComeFromBelow));
    }
}
