/*
 * Edits which techniques sit in the slots of the selected transformation, without sending anything
 * itself. Configure copies the saved slots into localEquippedCharacterTechniques, which the slot
 * icons are drawn from, while DBTechniqueRaw collects the differences to be saved. OnClickSlot
 * picks the slot and filters the list, and OnClickEvent puts an owned technique into it or leads
 * to a purchase. Both edit paths update the two together and then report through
 * OnChangeTechnique. Clear drops all of it, so rebuilding or hiding the tab loses unsaved changes.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Menus.Character;

/// <summary>
/// The techniques tab: the techniques on the window's selected owned transformation, one slot tab per
/// technique slot (the common slots, then the special slot for techniques of role Z). A slot tab
/// filters the list by its role; an owned technique tapped then goes into that slot. The changes are
/// kept in a change record that the window's save button sends in one request.
/// </summary>
public class CharacterTechniqueHandler : CharacterTab<TemplateCharacterTechnique>
{
    /// <summary>Slot numbers as the backend and the match count them: the common slots 0 to 3, then the Z slot.</summary>
    public static readonly int[] Slots = { 0, 1, 2, 3, ZSlot };
    /// <summary>
    /// A compile-time constant, so Slots above can use it although it is declared later.
    /// </summary>
    public const int ZSlot = Kelvorn.Game.Techniques.LocalTechniqueData.ZSlot;

    /// <summary>What the slot tabs show: the common slots counted from 1, then "Z".</summary>
    public static readonly string[] SlotCaptions = { "1", "2", "3", "4", "Z" };

    public TabController? tabController;
    public Action<DBTechnique>? OnRequestPurchase;
    public Action<DBTechniqueRaw>? OnChangeTechnique;
    /// <summary>
    /// Number of the tapped row in the current, possibly filtered, list; -1 for none.
    /// </summary>
    public int _tempPlacement = -1;
    /// <summary>
    /// Slot that the next owned technique goes into; -1 until a slot tab is clicked.
    /// </summary>
    public int lastSelectedTabIndex = -1;
    /// <summary>
    /// One instance is kept for the handler's life and passed to each OnChangeTechnique call, so a
    /// receiver holds the live record, which Clear disposes of.
    /// </summary>
    public readonly DBTechniqueRaw DBTechniqueRaw = new();
    /// <summary>
    /// Working copy of the slots as they would be after saving, with at most one entry added per
    /// slot by a tap.
    /// </summary>
    public readonly List<DBEquippedTechnique> localEquippedCharacterTechniques = new();

    public void Initialize(ICharacterController controller, Action<DBTechnique> onRequestPurchase, Action<DBTechniqueRaw> onChange)
    {
        this.controller = controller;
        OnRequestPurchase = onRequestPurchase;
        OnChangeTechnique = onChange;
        Clear();
        ConfigureZButton();
        tabController?.Initialize(OnClickSlot);
    }

    public bool HasChanges => DBTechniqueRaw.HasChanges;

    private static DBPatcher? Patcher => KelvornController.Instance?.Patcher;

    public override void Configure(bool refreshContentSize)
    {
        var record = controller?.DBCharacter;
        var step = controller?.DBTransformation;
        // Both ids fall back to 0 when no transformation or character is shown.
        DBTechniqueRaw.inventory_transformation_id = step?.id ?? 0;
        DBTechniqueRaw.SetCharacter(record?.character_id ?? 0);
        Clear();
        // New entries are made so that edits leave the transformation's own list alone;
        // OnClickSlot later compares against that saved state.
        if (step != null)
            foreach (var e in step.equippedCharacterTechniques)
                localEquippedCharacterTechniques.Add(new DBEquippedTechnique(e.slot, e.technique));
        ConfigureTechniqueSlots(localEquippedCharacterTechniques);
        ListTechniques(null);
        if (refreshContentSize) ConfigureContentSize();
        ConfigureZButton();
    }

    // Rows for the character's techniques of that role, or of every role.
    private void ListTechniques(DBTechniqueType? role)
    {
        // Row numbers change with the filter: a technique on row 4 of the full list may be row 0
        // of the filtered one. The old selection is therefore dropped, or a first tap could count
        // as a second and ask for a purchase.
        DisableHighlighted();
        _tempPlacement = -1;
        Dispose();
        var record = controller?.DBCharacter;
        if (record == null) return;
        int i = 0;
        foreach (var entry in record.characterTechniques)
        {
            var technique = Patcher?.GetTechnique(entry.techniqueId);
            // Techniques the patcher cannot resolve are skipped without using up a number, so
            // placements stay consecutive.
            if (technique == null || (role != null && !CheckTechniqueRole(technique.roles, role.Value))) continue;
            Pool().Configure(i++, TranslateHandler.GetMessage(technique.name_hash, technique.name_hash),
                TranslateHandler.GetMessage(technique.description_hash, ""), technique, OnClickEvent);
        }
    }

    /// <summary>The role filter of a slot tab.</summary>
    public void Teste(DBTechniqueType type)
    {
        // Listing does not resize the content, so the size is set again here for the shorter or
        // longer list.
        ListTechniques(type);
        ConfigureContentSize();
    }

    /// <summary>
    /// A technique may have several roles and then shows under each matching filter; one with no
    /// role list matches none and appears only in the unfiltered list.
    /// </summary>
    public static bool CheckTechniqueRole(List<DBTechniqueRole>? roles, DBTechniqueType type) => roles != null && roles.Exists(r => r.type == type);

    public bool CheckContainsTechniqueWithType(IEnumerable<DBTechniqueData> techniques, DBTechniqueType type)
        => techniques.Any(t => CheckTechniqueRole(Patcher?.GetTechnique(t.techniqueId)?.roles, type));

    /// <summary>The special slot takes input only when the character has a technique of role Z.</summary>
    public void ConfigureZButton()
    {
        var record = controller?.DBCharacter;
        tabController?.GetTab(ZSlot)?.SetInteractable(record != null && CheckContainsTechniqueWithType(record.characterTechniques, DBTechniqueType.Z));
    }

    public void ConfigureTechniqueSlots(List<DBEquippedTechnique> slots)
    {
        if (tabController == null) return;
        // The tabs are reset first and only filled slots get an icon again, so callers pass the
        // complete list each time. Technique 17 uses the sprite "technique_17".
        tabController.Dispose();
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        foreach (var e in slots)
            if (e.technique != null) tabController.GetTab(e.slot)?.Configure(sprites?.GetSprite("technique_" + e.technique.id));
    }

    public void OnClickSlot(int i)
    {
        Core.Sound.SoundManager.Instance?.PlayButtonSound();
        // Runs on the second click too, so the list is filtered again and an unowned technique
        // needs two fresh taps.
        Teste(i == ZSlot ? DBTechniqueType.Z : DBTechniqueType.Commun);
        tabController?.DisableHighlighted();
        var tab = tabController?.GetTab(i);
        if (tab != null) tab.Highlight = true;
        // The first click on a slot only selects it; clicking the selected slot again empties it.
        if (lastSelectedTabIndex != i)
        {
            lastSelectedTabIndex = i;
            return;
        }
        var entry = localEquippedCharacterTechniques.Find(e => e.slot == i);
        if (entry == null) return;
        localEquippedCharacterTechniques.Remove(entry);
        ConfigureTechniqueSlots(localEquippedCharacterTechniques);
        // Pending entries for the slot are withdrawn first, then a removal is recorded only if the
        // saved transformation has something there. Filling empty slot 2 and clearing it again
        // thus leaves no change for it, while clearing a slot that was saved as filled records
        // one.
        DBTechniqueRaw.RemoveEquippedTechnique(i);
        DBTechniqueRaw.RemoveUnequippedTechnique(i);
        if (controller?.DBTransformation?.HasSlotEquipped(i) ?? false) DBTechniqueRaw.AddUnequipedTechnique(i);
        OnChangeTechnique?.Invoke(DBTechniqueRaw);
    }

    /// <summary>
    /// The list is built from characterTechniques, but ownership is read from
    /// unlockedCharacterTechniques, so a listed technique can still be one to buy. Without a record
    /// nothing is owned.
    /// </summary>
    public bool IsOwned(DBTechnique technique) => controller?.DBCharacter?.unlockedCharacterTechniques.Exists(t => t.techniqueId == technique.id) ?? false;

    public void OnClickEvent(int placement, DBTechnique technique)
    {
        Core.Sound.SoundManager.Instance?.PlayButtonSound();
        bool owned = IsOwned(technique);
        // Only unowned techniques have a second-tap meaning; an owned one goes into the slot on
        // its first tap.
        if (!owned && placement == _tempPlacement)
        {
            OnRequestPurchase?.Invoke(technique);
            return;
        }
        DisableHighlighted();
        var row = RowAt(placement);
        if (row != null) row.Highlight = true;
        _tempPlacement = placement;
        if (!owned)
        {
            var character = controller?.Character;
            var price = character == null ? null : Patcher?.GetCharacterTechniquePrice(character.characterId, technique.id);
            if (price != null) row?.SetPurchaseMode(CharacterSkinHandler.PriceText(price));
            else row?.DisposeActionButton();
            return;
        }
        // With no slot chosen, an owned technique is only highlighted.
        if (lastSelectedTabIndex == -1) return;
        int slot = lastSelectedTabIndex;
        // Removing before adding keeps one entry per slot, so the new technique replaces the old
        // one.
        localEquippedCharacterTechniques.RemoveAll(e => e.slot == slot);
        localEquippedCharacterTechniques.Add(new DBEquippedTechnique(slot, technique));
        ConfigureTechniqueSlots(localEquippedCharacterTechniques);
        DBTechniqueRaw.AddEquippedTechnique(technique.id, slot);
        // The window hears of the tap only if the record now holds a difference.
        if (HasChanges) OnChangeTechnique?.Invoke(DBTechniqueRaw);
    }

    public TemplateCharacterTechnique? RowAt(int placement)
    {
        foreach (var row in Rows) if (row.placement == placement) return row;
        return null;
    }

    /// <summary>Only highlighted rows are reset.</summary>
    public void DisableHighlighted()
    {
        foreach (var (row, _) in Components) if (row.Highlight) row.Highlight = false;
    }

    public override void Clear()
    {
        Dispose();
        DisableHighlighted();
        // Resetting the slot as well means that the next slot click selects rather than empties.
        _tempPlacement = lastSelectedTabIndex = -1;
        DBTechniqueRaw.Dispose();
        localEquippedCharacterTechniques.Clear();
        tabController?.DisableHighlighted();
    }
}
