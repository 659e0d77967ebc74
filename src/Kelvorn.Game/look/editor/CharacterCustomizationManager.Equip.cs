/*
 * Turns a click on an outfit grid cell into a changed inventory. OnSelectGridItem splits on the
 * host's unlock answer: an unlocked item is equipped into _tempInventory, a locked one is only
 * previewed on a cloned inventory, and a second click on it asks the host to purchase.
 * OnPurchaseItem replays the remembered click once that purchase is done. Both routes meet in
 * EquipItem, which edits the list it is given in place, adds automatic child pieces, drops
 * incompatible ones and reports the result to the host. SelectedOutfitItem must be set before
 * EquipItem runs, since colours and material are read from it.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Editor;

// Grid selection, locked previews, purchases, equipping and automatic child pieces.
public partial class CharacterCustomizationManager
{
    public void OnSelectGridItem(int placement, OutfitItem item, bool onInput)
    {
        if (onInput) EditorSound.PlayButton();
        var tab = _tempTabSettings;
        if (tab == null) return;
        bool unlocked = Host_.IsOutfitUnlocked(item.itemId);
        SelectedOutfitItem = item;
        if (unlocked)
        {
            LastSelectedLockedItem = default;
            OnSelectUnlockedItem(item);
            _gridController.DisablePurchaseMask();
            Host_.OnChangeVersionAvaiable(item.AvailableVersions.Count > 1);
            ConfigureDeepAvaiable(item);
            return;
        }
        var pending = LastSelectedLockedItem;
        // The tab type must match as well as the item, so the same item clicked under another tab
        // type starts a new preview instead of a purchase.
        if (pending.Item != null && pending.Item.itemId == item.itemId && pending.Type == tab.type)
        {
            Host_.RequestPurchaseCustomizationItem(item.itemId);
            return;
        }
        _gridController.DisablePurchaseMask();
        OnPreviewLockedItem = true;
        _gridController.EnablePurchaseMask(placement);
        _gridController.SetPurchaseText(placement, Host_.GetPurchaseText(item.itemId));
        LastSelectedLockedItem = (tab.type, item, placement);
        ResetItemSettings();
        // Equipping into a clone keeps the preview out of _tempInventory; false also leaves
        // tab.key as it is.
        EquipItem(item.itemId, tab, item.settings.itemVersion, CloneInventory(_tempInventory), false);
        _gridController.DisableHilightItem();
        _gridController.HighlightItem(item.itemId);
    }

    private void OnSelectUnlockedItem(OutfitItem item)
    {
        var tab = _tempTabSettings!;
        OnPreviewLockedItem = false;
        EquipItem(item.itemId, tab, item.settings.itemVersion, _tempInventory, true);
        // Read tab.key only after EquipItem, which may have rewritten it for an unlocked item.
        var piece = GetEquippedItem(tab.key);
        if (piece == null)
        {
            Log.Write("Error: equipped item not found");
            return;
        }
        Host_.OnSelectTab(tab);
        ResetItemSettings();
        ConfigureShapeSettings(item, piece.ItemVersion);
        RebuildTabs();
        _gridController.DisableHilightItem();
        _gridController.HighlightItem(item.itemId);
    }

    public void OnPurchaseItem()
    {
        var (_, item, placement) = LastSelectedLockedItem;
        // Cleared before the replay: if the host still reports the item locked, the click becomes
        // a preview again rather than a second purchase request.
        LastSelectedLockedItem = default;
        MenuEvents.Instance?.UpdateCurrency();
        if (item != null) OnSelectGridItem(placement, item, false);
    }

    public bool EquipItem(int itemId, TabSettings tab, int version, List<InventoryElement> list, bool isItemUnlocked)
    {
        // Runs before tab.key can change below, so the piece removed is the one under the tab's
        // old key.
        RemoveInventoryElementByKey(tab.key, list);
        // Copied so that later colour edits on the piece cannot reach the list GetColors returned.
        var colors = new List<int>(SelectedOutfitItem?.GetColors(version) ?? new List<int>());
        if (isItemUnlocked)
        {
            var baseKey = Host_.GetTabKey(itemId, ItemOrigin.root);
            if (baseKey != null) tab.key = baseKey;
            else if (tab.root == ItemOrigin.root) tab.key = CreateItemKey("", tab.type);
        }
        int material = SelectedOutfitItem?.GetShapeMap(version)?.materialSettingsIndex ?? 0;
        var piece = new InventoryElement(itemId, version, tab.type, colors, tab.key, tab.root, material);
        elementsRemovedFromBaseOutfit.RemoveAll(k => k == tab.key);

        var shape = DepthShape(itemId);
        if (shape != null)
            foreach (var d in shape.incompatibleShapeDepths)
            {
                // The new piece is not in the list yet, so only pieces already worn return to
                // their default depth, or to 0 when a catalogue link is missing.
                var other = list.Find(p => p.ItemId == d.outfitItemId);
                if (other != null) other.ItemDepth = Catalogue.GetOutfitItem(other.ItemId)?.settings?.itemSettings?.GetShapeMap(other.ItemVersion)?.defaultDepth ?? 0;
            }

        var automatic = new List<InventoryElement>();
        var record = Catalogue.GetOutfitItem(itemId);
        if (record != null)
            foreach (var a in record.automaticallyEquippedOutfitItems)
            {
                var child = Catalogue.GetOutfitItem(a.itemId);
                if (child != null) CreateAutomaticPiece(child, piece, automatic, new List<int> { record.id });
            }
        list.Add(piece);
        list.AddRange(automatic);

        // Computed after the new piece and its children are added, so they count too and can
        // themselves be removed.
        var incompatible = GetIncompatibleCategories(list);
        list.RemoveAll(p => incompatible.Contains(p.Type));
        var newShape = record == null ? null : Shapes.GetDatabaseItem(record.shapeId);
        if (newShape != null && newShape.incompatibleShapes.Count > 0)
            list.RemoveAll(p => Catalogue.GetOutfitItem(p.ItemId) is { } r && newShape.incompatibleShapes.Exists(s => s.shapeId == r.shapeId));

        Host_.OnChangeInventory(list, elementsRemovedFromBaseOutfit, Host_.IsOutfitUnlocked(itemId), "equip");
        return true;
    }

    /// <summary>A child piece for an automatically equipped record, then its own automatic pieces, depth first. A record already on the chain is not added again (a loop in the catalogue would never end).</summary>
    private void CreateAutomaticPiece(DBOutfitItem record, InventoryElement parent, List<InventoryElement> output, List<int> chain)
    {
        // The chain holds ancestors only. With A→B→A the second A is cut, but with A→B and A→C→B,
        // B is created twice, because it left the chain before C was visited.
        if (chain.Contains(record.id))
        {
            Log.Write($"[CharacterCustomizationManager] Item {record.id} equips itself through its automatic items; loop cut.");
            return;
        }
        var type = record.itemType;
        var key = CreateItemKey(parent.key, type);
        var settings = record.settings?.itemSettings;
        List<int> colors;
        // Colours of a base piece under the same key win over the catalogue's.
        var basePiece = Host_.GetBaseItemByKey(key);
        if (basePiece != null) colors = new List<int>(basePiece.ColorData);
        else
        {
            int position = record.settings?.itemVersion ?? 0;
            // The uint cast turns a negative position into a huge number, so one comparison
            // rejects both -1 and an index past the end.
            colors = settings != null && (uint)position < (uint)settings.shapeMaps.Count ? new List<int>(settings.shapeMaps[position].colors) : new List<int>();
        }
        int material = settings?.GetShapeMap(0)?.materialSettingsIndex ?? 0;
        var child = new InventoryElement(record.id, 0, type, colors, key, ItemOrigin.optionalCategory, material);
        output.Add(child);
        chain.Add(record.id);
        foreach (var a in record.automaticallyEquippedOutfitItems)
        {
            var grandChild = Catalogue.GetOutfitItem(a.itemId);
            if (grandChild != null) CreateAutomaticPiece(grandChild, child, output, chain);
        }
        chain.RemoveAt(chain.Count - 1);
        // A key that is worn again must not stay listed as removed from the base outfit.
        elementsRemovedFromBaseOutfit.RemoveAll(k => k == key);
    }
}
