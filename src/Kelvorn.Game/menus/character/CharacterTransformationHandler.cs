/*
 * Lists a character's transformation steps and edits the slot assignment locally until it is
 * saved. Configure clears everything, copies the record's slots into
 * localEquippedCharacterTransformations, draws the tabs, then lays out headers and rows. From
 * there clicks drive the state: OnClickSlot selects or empties a slot, OnClickEvent selects a step
 * or asks to buy it, and ConfigureToEquip puts an owned step into the selected slot. The local
 * copy feeds the drawing while DBTransformationRaw collects the difference to send, so an edit has
 * to update both. Initialize comes before Configure, because it supplies the controller that
 * Configure reads.
 */
using System.Globalization;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Menus.Character;

/// <summary>
/// The transformations tab: every step of the character's lines under a header per line, and the
/// transformation slots as tabs. Slot changes are kept in a working copy and a change record that the
/// window's save button sends in one request; at least one slot stays filled.
/// </summary>
public class CharacterTransformationHandler : CharacterTab<TemplateCharacterTransformation>
{
    public const float HeaderHeight = 26f;

    public TabController? tabController;
    public Template? textBoxTemplate;
    public readonly List<TextBox> textBoxes = new();
    public Action<int, int, bool>? onClickEvent;
    /// <summary>
    /// Called with the step's index first, while onClickEvent gets the step's position in the list.
    /// Both delegates have the same type, so the compiler does not notice if the two numbers are
    /// swapped.
    /// </summary>
    public Action<int, int, bool>? OnRequestPurchaseCharacterTransformation;
    public Action<DBTransformationRaw>? OnChangeTransformation;
    /// <summary>
    /// The step picked last, as list position here and line id in the next field; -1 means none. A
    /// click that matches both is treated as the second click, which asks for a purchase.
    /// </summary>
    public int _tempPlacement = -1;
    public int _tempTransformationId = -1;
    /// <summary>
    /// The slot the next owned step goes into. At -1 no slot is selected, and clicking an owned
    /// step only previews it.
    /// </summary>
    public int lastSelectedTabIndex = -1;
    public readonly DBTransformationRaw DBTransformationRaw = new();
    public readonly List<DBEquippedTransformationSlot> localEquippedCharacterTransformations = new();

    public void Initialize(ICharacterController controller, Action<int, int, bool> onClickEvent, Action<int, int, bool> onRequestPurchase, Action<DBTransformationRaw> onChange)
    {
        this.controller = controller;
        this.onClickEvent = onClickEvent;
        OnRequestPurchaseCharacterTransformation = onRequestPurchase;
        OnChangeTransformation = onChange;
        tabController?.Initialize(OnClickSlot);
    }

    public bool HasChanges => DBTransformationRaw.HasChanges;

    /// <summary>
    /// Rebuilds the tab from the server record and discards pending slot edits through Clear.
    /// Without a record the slots are drawn empty; without a character no headers or rows are made.
    /// </summary>
    public override void Configure(bool refreshContentSize)
    {
        var record = controller?.DBCharacter;
        DBTransformationRaw.character_id = record?.character_id ?? 0;
        Clear();
        var character = controller?.Character;
        // New entries go into a separate list, so emptying a slot here leaves the record's own
        // list as the server sent it. EmptySlot compares against that record later.
        if (record != null)
            foreach (var slot in record.equippedTransformationSlots)
                localEquippedCharacterTransformations.Add(new DBEquippedTransformationSlot(slot.slot, slot.inventoryTransformation));
        ConfigureTransformationSlots(localEquippedCharacterTransformations);
        if (character == null) return;
        // One running sibling index for headers and rows, because pooled objects can sit in any
        // order under the content. Two lines with 2 and 1 steps give header 0, rows 1 and 2,
        // header 3, row 4.
        int position = 0;
        foreach (var line in character.transformations)
        {
            var header = GetTextBox();
            header?.Configure(TranslateHandler.GetMessage(string.Format(CultureInfo.InvariantCulture, "t_{0}", line.transformationId), ""));
            // When no header could be made, the null-conditional call also skips position++, so
            // the rows close up without a gap in the numbering.
            header?.Transform.SetSiblingIndex(position++);
            for (int p = 0; p < line.transformations.Count; p++)
            {
                var row = Pool();
                // The text key uses the step's index but the row keeps its list position p. The
                // two may differ: clicks are resolved by position, while ownership and slots go by
                // index.
                string key = string.Format(CultureInfo.InvariantCulture, "d_t_{0}_{1}", line.transformationId, line.transformations[p].index);
                row.Configure(p, TranslateHandler.GetMessage(key, "null"), line.transformationId);
                row.OnClickHandler = OnClickEvent;
                row.Transform.SetSiblingIndex(position++);
            }
        }
        // The rows' base size does not know about headers, so their height is passed as an extra:
        // two active headers add 2 * 26 = 52.
        if (refreshContentSize) ConfigureContentSize(textBoxes.Count(t => t.SceneObject.ActiveSelf) * HeaderHeight);
    }

    /// <summary>
    /// Empties the tabs first and then fills those that have an entry, so a slot missing from the
    /// list, or holding nothing, ends up blank. Call it after each change to the local list.
    /// </summary>
    public void ConfigureTransformationSlots(List<DBEquippedTransformationSlot> slots)
    {
        if (tabController == null) return;
        tabController.Dispose();
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        foreach (var entry in slots)
        {
            var inv = entry.inventoryTransformation;
            if (inv == null) continue;
            var icon = sprites?.GetSprite(string.Format(CultureInfo.InvariantCulture, "icon_transformation_{0}_{1}", inv.transformation_id, inv.transformation_index));
            tabController.GetTab(entry.slot)?.Configure(icon);
        }
    }

    /// <summary>A slot tab: previews what the slot holds; a second click on the same slot empties it, unless it is the last one filled.</summary>
    public void OnClickSlot(int i)
    {
        tabController?.DisableHighlighted();
        var tab = tabController?.GetTab(i);
        if (tab != null) tab.Highlight = true;
        var entry = localEquippedCharacterTransformations.Find(e => e.slot == i);
        PreviewSlot(entry);
        // The first click only selects. The index stays set after equipping, so select slot 2,
        // equip a step, click slot 2 again, and that click already empties it.
        if (lastSelectedTabIndex != i)
        {
            lastSelectedTabIndex = i;
            return;
        }
        // The check comes before anything is changed: with one entry left, or nothing in this
        // slot, the repeated click ends as a preview.
        if (localEquippedCharacterTransformations.Count <= 1 || entry == null) return;
        localEquippedCharacterTransformations.Remove(entry);
        ConfigureTransformationSlots(localEquippedCharacterTransformations);
        EmptySlot(i);
        // The window is told even when nothing is left pending, so that it stops offering a save.
        OnChangeTransformation?.Invoke(DBTransformationRaw);
        if (HasChanges) PreviewSlot(null);
    }

    /// <summary>
    /// Shows the step a slot holds, or position 0 of the default line when it holds nothing. The
    /// callback's last argument is true for a held step and false for that default.
    /// </summary>
    private void PreviewSlot(DBEquippedTransformationSlot? entry)
    {
        var character = controller?.Character;
        if (character == null) return;
        var inv = entry?.inventoryTransformation;
        if (inv != null)
        {
            // Translates the stored index into a list position. An unknown line gives -1, and then
            // the preview stays as it was.
            int position = character.GetTransformationLine(inv.transformation_id)?.GetPlacement(inv.transformation_index) ?? -1;
            if (position >= 0) onClickEvent?.Invoke(position, inv.transformation_id, true);
            return;
        }
        onClickEvent?.Invoke(0, character.GetDefaultTransformationLine, false);
    }

    // Drops whatever was pending for the slot; an empty-slot entry only where the server has the slot filled.
    private void EmptySlot(int slot)
    {
        // Both kinds of pending entry go first, so equipping and then emptying a slot the server
        // has empty leaves nothing to send for it.
        DBTransformationRaw.RemoveEquippedTransformation(slot);
        DBTransformationRaw.RemoveUnequippedTransformation(slot);
        if (controller?.DBCharacter?.HasSlotEquipped(slot) != null) DBTransformationRaw.AddUnequipedTransformation(slot);
    }

    /// <summary>
    /// Sorts a row click into three cases: an owned step goes to ConfigureToEquip, a repeated click
    /// on an unowned one asks for the purchase, and a first click selects it and shows its price or
    /// what stands in the way.
    /// </summary>
    public void OnClickEvent(int placement, int transformationId)
    {
        var character = controller?.Character;
        var line = character?.GetTransformationLine(transformationId);
        var t = line?.GetTransformationByPlacement(placement);
        if (t == null) return;
        var record = controller?.DBCharacter;
        int required = (int)t.requiredLevel;
        // Missing statistics count as level 0, so a step that requires level 10 then shows the
        // level message.
        int level = record?.statistics?.level ?? 0;
        var owned = record?.GetTransformation(transformationId, t.index);
        if (owned != null)
        {
            ConfigureToEquip(placement, transformationId, t.index, owned);
            return;
        }
        if (placement == _tempPlacement && transformationId == _tempTransformationId)
        {
            if (level >= required && !t.blockPurchase) OnRequestPurchaseCharacterTransformation?.Invoke(t.index, transformationId, false);
            return;
        }
        _tempPlacement = placement;
        _tempTransformationId = transformationId;
        DisableHighlighted();
        var row = GetComponent(placement, transformationId);
        if (row != null)
        {
            row.Highlight = true;
            // The purchase block is tested before the level, so a blocked step shows as locked
            // even to a character whose level is high enough.
            if (t.blockPurchase) row.ConfigureToLocked();
            else if (level >= required)
            {
                var price = KelvornController.Instance?.Patcher.GetCharacterTransformationPrice(character!.characterId, transformationId, t.index);
                if (price != null) row.SetPurchaseMode(CharacterSkinHandler.PriceText(price));
                else row.Disable();
            }
            else row.LevelNotReached(required);
        }
        onClickEvent?.Invoke(placement, transformationId, true);
    }

    /// <summary>An owned step: selected, and put into the selected slot when there is one.</summary>
    public void ConfigureToEquip(int placement, int transformationId, int index, DBInventoryTransformation owned)
    {
        _tempPlacement = placement;
        _tempTransformationId = transformationId;
        DisableHighlighted();
        var row = GetComponent(placement, transformationId);
        if (row != null) row.Highlight = true;
        if (lastSelectedTabIndex != -1)
        {
            // A step may sit in one slot only. Moving it from slot 1 to slot 3 removes the old
            // entry, records slot 1 as emptied, then replaces whatever slot 3 held.
            var already = localEquippedCharacterTransformations.Find(e => e.inventoryTransformation != null
                && e.inventoryTransformation.transformation_id == transformationId && e.inventoryTransformation.transformation_index == index);
            if (already != null)
            {
                localEquippedCharacterTransformations.Remove(already);
                EmptySlot(already.slot);
            }
            int slot = lastSelectedTabIndex;
            localEquippedCharacterTransformations.RemoveAll(e => e.slot == slot);
            localEquippedCharacterTransformations.Add(new DBEquippedTransformationSlot(slot, owned));
            ConfigureTransformationSlots(localEquippedCharacterTransformations);
            DBTransformationRaw.AddEquippedTransformation(transformationId, index, slot);
            if (HasChanges) OnChangeTransformation?.Invoke(DBTransformationRaw);
        }
        onClickEvent?.Invoke(placement, transformationId, true);
    }

    /// <summary>
    /// Matches by line id and index instead of by reference, so another object describing the same
    /// step is found too. The result is -1 when no slot holds it.
    /// </summary>
    public int GetEquippedSlotIndex(DBInventoryTransformation inventoryTransformation)
        => localEquippedCharacterTransformations.Find(e => e.inventoryTransformation != null
            && e.inventoryTransformation.transformation_id == inventoryTransformation.transformation_id
            && e.inventoryTransformation.transformation_index == inventoryTransformation.transformation_index)?.slot ?? -1;

    public bool AlreadyEquipped(DBInventoryTransformation inventoryTransformation) => GetEquippedSlotIndex(inventoryTransformation) != -1;

    public TemplateCharacterTransformation? GetComponent(int placement, int transformationId)
    {
        foreach (var row in Rows) if (row.placement == placement && row.transformationId == transformationId) return row;
        return null;
    }

    public void DisableHighlighted()
    {
        foreach (var (row, _) in Components) row.Highlight = false;
    }

    /// <summary>
    /// Reuses the first inactive header before making another. A box handed out must be activated
    /// before the next call, or that call returns it again. The result is null without a template
    /// or content.
    /// </summary>
    public TextBox? GetTextBox()
    {
        var free = textBoxes.Find(t => !t.SceneObject.ActiveSelf);
        if (free != null) return free;
        if (textBoxTemplate == null || content == null) return null;
        var made = Host.Instantiate(textBoxTemplate, content).GetComponent<TextBox>();
        if (made != null) textBoxes.Add(made);
        return made;
    }

    /// <summary>
    /// The boxes stay in the list for reuse; GetTextBox can pick one up again once it is inactive.
    /// </summary>
    public void DisposeTextBox()
    {
        foreach (var box in textBoxes) box.Dispose();
    }

    public override void Clear()
    {
        Dispose();
        DisableHighlighted();
        DisposeTextBox();
        // Forgetting the selection matters after a rebuild: otherwise the first click on a row or
        // slot could count as the second one and buy or empty something.
        _tempPlacement = _tempTransformationId = lastSelectedTabIndex = -1;
        DBTransformationRaw.Dispose();
        localEquippedCharacterTransformations.Clear();
        tabController?.DisableHighlighted();
    }
}
