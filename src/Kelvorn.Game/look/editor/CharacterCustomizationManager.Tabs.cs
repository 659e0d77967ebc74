/*
 * Builds the tab strip from the configured categories and the worn pieces, and handles taps on it.
 * A tap reaches OnSelectTab, which gathers the grid's items, lets ConfigureTab select the tab or
 * take its piece off, and then shows the settings of whatever is still worn. Tabs and pieces are
 * joined by key, and a child's key contains its parent's. GetTabs is more than a query: once a tab
 * is selected, it also drops worn pieces of incompatible categories from the edited inventory.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Editor;

// The tab list, tab selection and removal by key; shapes and incompatibilities of the worn outfit.
public partial class CharacterCustomizationManager
{
    /// <summary>
    /// Gives null for an item the catalogue lacks, and the callers skip it, so an unknown piece
    /// blocks nothing.
    /// </summary>
    private Shape? ShapeOfRecord(int itemId)
    {
        var record = Catalogue.GetOutfitItem(itemId);
        return record == null ? null : Shapes.GetDatabaseItem(record.shapeId);
    }

    /// <summary>
    /// The shape whose depth rules apply to an item. Item ids are catalogue record ids, not shape
    /// positions, so the record's shape is used; only an item the catalogue lacks is looked up by its id.
    /// </summary>
    private Shape? DepthShape(int itemId)
    {
        var record = Catalogue.GetOutfitItem(itemId);
        if (record != null) return Shapes.GetDatabaseItem(record.shapeId);
        // The range check comes first, so an id outside the shape list gives null instead of a
        // lookup.
        return itemId >= 0 && itemId < Shapes.Count ? Shapes.GetDatabaseItem(itemId) : null;
    }

    public List<ItemType> GetIncompatibleCategories(List<InventoryElement> list)
    {
        var result = new List<ItemType>();
        foreach (var p in list)
        {
            var shape = ShapeOfRecord(p.ItemId);
            if (shape == null) continue;
            foreach (var c in shape.incompatibleCategorySettings) if (!result.Contains(c.type)) result.Add(c.type);
        }
        return result;
    }

    /// <summary>
    /// Collects each blocked shape id once, in the order found; OnSelectTab passes the result to
    /// the grid as its locked shapes.
    /// </summary>
    public List<int> GetInventoryIncompatibleShapes(List<InventoryElement> list)
    {
        var result = new List<int>();
        foreach (var p in list)
        {
            var shape = ShapeOfRecord(p.ItemId);
            if (shape == null) continue;
            foreach (var s in shape.incompatibleShapes) if (!result.Contains(s.shapeId)) result.Add(s.shapeId);
        }
        return result;
    }


    public List<TabSettings> GetTabs()
    {
        var tabs = new List<TabSettings>();
        foreach (var t in _tabs)
        {
            // A category listed twice gets two tabs: the first has Layer1 for both layers, the
            // second a slot layer one higher and item layer Layer2.
            var same = tabs.Where(x => x.type == t).ToList();
            var slotLayer = same.Count == 0 ? ItemLayer.Layer1 : same.Max(x => x.slotLayer) + 1;
            var itemLayer = same.Exists(x => x.itemLayer == ItemLayer.Layer1) ? ItemLayer.Layer2 : ItemLayer.Layer1;
            // Reusing the worn piece's key lets GetEquippedItem find it from the tab. When nothing
            // is worn, each call makes a new key.
            var key = _tempInventory.Find(p => p.Type == t && p.Origin == ItemOrigin.root)?.key ?? CreateItemKey("", t);
            tabs.Add(new TabSettings(t, slotLayer, itemLayer, ItemOrigin.root, key));
        }
        var incompatible = GetIncompatibleCategories(_tempInventory);
        // Without a selection there are no sub-category tabs to add, and the inventory is left
        // untouched.
        if (_tempTabSettings == null)
        {
            tabs.RemoveAll(x => incompatible.Contains(x.type));
            return tabs;
        }
        string k = _tempTabSettings.key;
        string family = k.Length >= InventoryElement.KeyLength ? k[..InventoryElement.KeyLength] : k;
        // Keeps worn pieces of the selected family whose keys are no longer than the selected one.
        // With "abcde*3**7*" selected, a piece keyed "abcde*3**7**9*" is deeper and is left out.
        var parents = _tempInventory.Where(p => p.key != null && p.key.Contains(family, StringComparison.Ordinal) && p.key.Length <= k.Length).ToList();
        foreach (var parent in parents)
        {
            var record = Catalogue.GetOutfitItem(parent.ItemId);
            if (record == null) continue;
            var categories = new List<ItemType>();
            foreach (var o in record.optionalOutfitItems)
            {
                var optional = Catalogue.GetOutfitItem(o.optionalItemId);
                if (optional != null && !categories.Contains(optional.itemType)) categories.Add(optional.itemType);
            }
            // A parent without a tab in the strip has no place to hang its children, so it is
            // skipped.
            int at = tabs.FindIndex(x => x.key == parent.key);
            if (at < 0) continue;
            // Counting from 1 puts the children right after their parent in order: a parent at 2
            // with two categories gets them at 3 and 4.
            for (int n = 1; n <= categories.Count; n++)
            {
                var c = categories[n - 1];
                var childKey = _tempInventory.Find(p => p.key != null && p.key.Contains(parent.key!, StringComparison.Ordinal) && p.Type == c && p.Origin == ItemOrigin.optionalCategory)?.key
                    ?? CreateItemKey(parent.key, c);
                // OnSelectTab later converts this list into the grid's items, so it holds only the
                // optional items of this category.
                var data = record.optionalOutfitItems.Where(o => Catalogue.GetOutfitItem(o.optionalItemId) is { } r && r.itemType == c).ToList();
                tabs.Insert(Math.Min(at + n, tabs.Count), new TabSettings(c, ItemLayer.Layer1, ItemLayer.Layer1, ItemOrigin.optionalCategory, childKey) { Data = data });
            }
        }
        tabs.RemoveAll(x => incompatible.Contains(x.type));
        // Pieces go along with their tabs, so nothing stays worn in a category the strip no longer
        // offers.
        _tempInventory.RemoveAll(p => incompatible.Contains(p.Type));
        return tabs;
    }

    /// <summary>A rebuilt strip highlights the selected tab again, so an equip or a removal never leaves the strip without it.</summary>
    private void RebuildTabs()
    {
        _tabController.Configure(GetTabs());
        if (_tempTabSettings != null) _tabController.HighlightTab(_tempTabSettings);
    }

    public void OnSelectTab(TabSettings tab)
    {
        EditorSound.PlayButton();
        Host_.OnSelectTab(tab);
        LastSelectedLockedItem = default;
        _gridController.DisablePurchaseMask();
        // Ends a preview by sending the host the edited pieces again, before the new tab is set
        // up.
        if (OnPreviewLockedItem)
        {
            Host_.OnChangeInventory(_tempInventory, elementsRemovedFromBaseOutfit, false, "equip");
            OnPreviewLockedItem = false;
        }
        List<OutfitItem> items;
        // Sub-category tabs carry their own items in Data, root tabs take theirs from the dynamic
        // database, and other origins show an empty grid.
        if (tab.root == ItemOrigin.optionalCategory)
        {
            var loadout = Loadout ?? GameController.Instance;
            var entries = (tab.Data as List<DBOptionalOutfitItem> ?? new()).Select(OutfitItemOverride.From);
            if (loadout == null)
            {
                Log.Write("[CharacterCustomizationManager] No loadout to convert the sub-category's items.");
                items = new List<OutfitItem>();
            }
            else
            {
                items = loadout.Convert(entries, _tempInventory, Host_.GetBaseOutfit());
                loadout.SetShapes(items);
            }
        }
        else if (tab.root == ItemOrigin.root) items = GetDynamicDatabasePieces(tab.type) ?? new List<OutfitItem>();
        else items = new List<OutfitItem>();
        var locked = GetInventoryIncompatibleShapes(_tempInventory);

        ConfigureTab(tab);
        // ConfigureTab may have rebuilt the strip, so the highlight is set after it.
        _tabController.HighlightTab(tab);
        _gridController.Configure(items, locked);

        if (items.Count == 0) return;
        // Looked up only now because ConfigureTab may just have taken the piece off; then the null
        // branch clears the settings.
        var piece = GetEquippedItem(tab.key);
        if (piece == null)
        {
            ResetItemSettings();
            return;
        }
        var worn = items.Find(i => i.itemId == piece.ItemId);
        if (worn != null)
        {
            OnSelectEquippedSlot(piece, worn);
            SelectedOutfitItem = worn;
            Host_.OnChangeVersionAvaiable(worn.AvailableVersions.Count > 1);
            ConfigureDeepAvaiable(worn);
        }
        _gridController.HighlightItem(piece.ItemId);
    }

    /// <summary>
    /// A tap on the tab already selected takes its piece off; a tap on another tab selects it.
    /// After a removal the tab stays selected, so a new piece can be chosen for it.
    /// </summary>
    public void ConfigureTab(TabSettings tab)
    {
        if (_tempTabSettings != null && _tempTabSettings.key == tab.key)
        {
            if (!_tempInventory.Exists(p => p.Type == tab.type)) return;
            if (!CanRemove(tab.type))
            {
                Log.Write("Cant remove");
                return;
            }
            RemoveInventoryElementByKey(tab.key, _tempInventory);
            Host_.OnChangeInventory(_tempInventory, elementsRemovedFromBaseOutfit, true, "");
            ResetItemSettings();
            RebuildTabs();
        }
        else
        {
            ResetItemSettings();
            _tempTabSettings = tab;
        }
        RebuildTabs();
    }

    /// <summary>Removes every piece whose key contains the key (the piece and its descendants), recording the base outfit's keys.</summary>
    public void RemoveInventoryElementByKey(string key, List<InventoryElement> list)
    {
        // Every string contains the empty string, so without this check an empty key would remove
        // every piece that has a key.
        if (string.IsNullOrEmpty(key)) return;
        // Runs backwards so that RemoveAt does not shift pieces still to be checked. Removing
        // "abcde*3*" also takes "abcde*3**7*", while removing the child leaves its parent.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            if (p.key == null || !p.key.Contains(key, StringComparison.Ordinal)) continue;
            if (Host_.GetBaseItemByKey(p.key) != null) elementsRemovedFromBaseOutfit.Add(p.key);
            list.RemoveAt(i);
        }
    }
}
