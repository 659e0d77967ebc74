using Kelvorn.Engine.App;
using Kelvorn.Game.Backend;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Editor;

/// <summary>
/// The outfit editor's rules. It owns the edited pieces and the keys of base pieces taken off, drives
/// the tab strip, grid, layer buttons, palette and version tabs, and reports every change to its host.
/// Piece keys tie families together: a child's key extends its parent's, so removal by containment
/// takes a piece with all its descendants while lookups match one key exactly.
/// </summary>
public class CharacterCustomizationManager : Singleton<CharacterCustomizationManager>, IOutfitInventory
{
    public bool Initialized { get; private set; }

    private ICharacterCustomizationInventory? _host;
    private CustomSpriteDatabase _tempSpriteDatabase = new();

    public ItemTabController _tabController = new();
    public ItemGridController _gridController = new();
    public LayerSlotController _layerController = new();
    public ColorSlotHandler _colorSlotHandler = new();
    public ItemVersionTabController _versionController = new();

    private List<ItemType> _tabs = new();
    private List<ItemType> _notRemovableElements = new();
    private List<InventoryElement> _tempInventory = new();
    public List<string> elementsRemovedFromBaseOutfit = new();
    public List<(ItemType Type, List<OutfitItem> Items)> dynamicDatabase = new();
    private TabSettings? _tempTabSettings;
    private DBLayer? _tempLayerIndex;

    public OutfitItem? SelectedOutfitItem { get; private set; }
    public (ItemType Type, OutfitItem? Item, int Placement) LastSelectedLockedItem { get; private set; }
    public bool OnPreviewLockedItem { get; private set; }

    private OutfitCatalogue? _catalogue;
    private ShapeDatabase? _shapes;
    private ColorDatabase? _colors;

    public OutfitCatalogue Catalogue { get => _catalogue ?? OutfitCatalogue.Current; set => _catalogue = value; }
    public ShapeDatabase Shapes { get => _shapes ?? LookDatabases.Settings.shapeDatabase; set => _shapes = value; }
    public ColorDatabase ColorTable { get => _colors ?? LookDatabases.Colors; set => _colors = value; }

    /// <summary>Converts a sub-category's optional items into editable items.</summary>
    public GameController? Loadout { get; set; }

    public IReadOnlyList<InventoryElement> TempInventory => _tempInventory;
    public TabSettings? SelectedTab => _tempTabSettings;
    public DBLayer? SelectedLayer => _tempLayerIndex;

    public void Initialize(ICharacterCustomizationInventory host, CustomSpriteDatabase sprites)
    {
        if (Initialized) return;
        Initialized = true;
        _host = host;
        _tempSpriteDatabase = sprites;
        _gridController.Initialize(sprites, (placement, item) => OnSelectGridItem(placement, item, true));
        _colorSlotHandler.onSelectElement = OnSelectColor;
        _layerController.Initialize(OnSelectLayer);
        _tabController.Initialize(sprites, this, OnSelectTab);
        SyncWidgets();
    }

    private void SyncWidgets()
    {
        _tabController.Catalogue = _catalogue;
        _tabController.Shapes = _shapes;
        _tabController.ColorTable = _colors;
        _gridController.ColorTable = _colors;
        _colorSlotHandler.ColorTable = _colors;
    }

    private ICharacterCustomizationInventory Host_ => _host ?? throw new InvalidOperationException("The outfit editor has no host yet.");

    public void SetDynamicDatabase(List<(ItemType Type, List<OutfitItem> Items)> database) => dynamicDatabase = database;

    public void Configure(List<ItemType> tabs, List<ItemType> notRemovableElements, List<InventoryElement> initialData, List<string> removedFromBaseOutfit)
    {
        SyncWidgets();
        _tabs = new List<ItemType>(tabs);
        _notRemovableElements = new List<ItemType>(notRemovableElements);
        _tempInventory = CloneInventory(initialData);
        elementsRemovedFromBaseOutfit = new List<string>(removedFromBaseOutfit);
        _tabController.Configure(GetTabs());
        Host_.OnChangeInventory(_tempInventory, elementsRemovedFromBaseOutfit, true, "config");
    }

    public List<OutfitItem>? GetDynamicDatabasePieces(ItemType type)
    {
        foreach (var (t, items) in dynamicDatabase) if (t == type) return items;
        return null;
    }

    public InventoryElement? GetEquippedItem(string key) => _tempInventory.Find(p => p.key == key);

    public bool CanRemove(ItemType type) => !_notRemovableElements.Contains(type);

    /// <summary>Any piece of the category; the layer is not compared.</summary>
    public bool HasEquipped(ItemType type, ItemLayer layer, List<InventoryElement> list) => list.Exists(p => p.Type == type);

    /// <summary>
    /// origin + "*T*". An empty origin becomes five random characters, drawn again while they collide
    /// with a key of the outfit: removal goes by containment, so a collision would take the wrong pieces.
    /// </summary>
    public string CreateItemKey(string? origin, ItemType itemType)
    {
        if (string.IsNullOrEmpty(origin)) origin = OutfitKeys.NewKey(_tempInventory);
        return origin + string.Format("*{0}*", (int)itemType);
    }

    /// <summary>Copies with their own colour lists; ShapeId and the override flag are left at their defaults.</summary>
    public static List<InventoryElement> CloneInventory(List<InventoryElement> list)
    {
        var result = new List<InventoryElement>(list.Count);
        foreach (var p in list)
        {
            if (p == null) continue;
            result.Add(new InventoryElement
            {
                ItemId = p.ItemId, ItemVersion = p.ItemVersion, Type = p.Type, ColorData = new List<int>(p.ColorData ?? new List<int>()),
                key = p.key, Origin = p.Origin, materialIndex = p.materialIndex, ItemDepth = p.ItemDepth,
            });
        }
        return result;
    }

    // ---- shapes and incompatibilities ----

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

    // ---- tabs ----

    public List<TabSettings> GetTabs()
    {
        var tabs = new List<TabSettings>();
        foreach (var t in _tabs)
        {
            var same = tabs.Where(x => x.type == t).ToList();
            var slotLayer = same.Count == 0 ? ItemLayer.Layer1 : same.Max(x => x.slotLayer) + 1;
            var itemLayer = same.Exists(x => x.itemLayer == ItemLayer.Layer1) ? ItemLayer.Layer2 : ItemLayer.Layer1;
            var key = _tempInventory.Find(p => p.Type == t && p.Origin == ItemOrigin.root)?.key ?? CreateItemKey("", t);
            tabs.Add(new TabSettings(t, slotLayer, itemLayer, ItemOrigin.root, key));
        }
        var incompatible = GetIncompatibleCategories(_tempInventory);
        if (_tempTabSettings == null)
        {
            tabs.RemoveAll(x => incompatible.Contains(x.type));
            return tabs;
        }
        string k = _tempTabSettings.key;
        string family = k.Length >= InventoryElement.KeyLength ? k[..InventoryElement.KeyLength] : k;
        var parents = _tempInventory.Where(p => p.key != null && p.key.Contains(family, StringComparison.Ordinal) && p.key.Length <= k.Length).ToList();
        foreach (var parent in parents)
        {
            var record = Catalogue.GetOutfitItem(parent.ItemId);
            if (record == null) continue;
            var categories = new List<ItemType>();
            foreach (var o in record.optionalOutfitItems)
            {
                var optional = Catalogue.GetOutfitItem(o.optionalItemId);
                if (optional != null && !categories.Contains((ItemType)optional.itemType)) categories.Add((ItemType)optional.itemType);
            }
            int at = tabs.FindIndex(x => x.key == parent.key);
            if (at < 0) continue;
            for (int n = 1; n <= categories.Count; n++)
            {
                var c = categories[n - 1];
                var childKey = _tempInventory.Find(p => p.key != null && p.key.Contains(parent.key!, StringComparison.Ordinal) && p.Type == c && p.Origin == ItemOrigin.optionalCategory)?.key
                    ?? CreateItemKey(parent.key, c);
                var data = record.optionalOutfitItems.Where(o => Catalogue.GetOutfitItem(o.optionalItemId) is { } r && (ItemType)r.itemType == c).ToList();
                tabs.Insert(Math.Min(at + n, tabs.Count), new TabSettings(c, ItemLayer.Layer1, ItemLayer.Layer1, ItemOrigin.optionalCategory, childKey) { Data = data });
            }
        }
        tabs.RemoveAll(x => incompatible.Contains(x.type));
        _tempInventory.RemoveAll(p => incompatible.Contains(p.Type));
        return tabs;
    }

    private void RebuildTabs() => _tabController.Configure(GetTabs());

    public void OnSelectTab(TabSettings tab)
    {
        EditorSound.PlayButton();
        Host_.OnSelectTab(tab);
        LastSelectedLockedItem = default;
        _gridController.DisablePurchaseMask();
        if (OnPreviewLockedItem)
        {
            Host_.OnChangeInventory(_tempInventory, elementsRemovedFromBaseOutfit, false, "equip");
            OnPreviewLockedItem = false;
        }
        List<OutfitItem> items;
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
        _tabController.HighlightTab(tab);
        _gridController.Configure(items, locked);

        if (items.Count == 0) return;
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
        if (string.IsNullOrEmpty(key)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            if (p.key == null || !p.key.Contains(key, StringComparison.Ordinal)) continue;
            if (Host_.GetBaseItemByKey(p.key) != null) elementsRemovedFromBaseOutfit.Add(p.key);
            list.RemoveAt(i);
        }
    }

    // ---- grid ----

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
        EquipItem(item.itemId, tab, item.settings.itemVersion, CloneInventory(_tempInventory), false);
        _gridController.DisableHilightItem();
        _gridController.HighlightItem(item.itemId);
    }

    private void OnSelectUnlockedItem(OutfitItem item)
    {
        var tab = _tempTabSettings!;
        OnPreviewLockedItem = false;
        EquipItem(item.itemId, tab, item.settings.itemVersion, _tempInventory, true);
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
        LastSelectedLockedItem = default;
        MenuEvents.Instance?.UpdateCurrency();
        if (item != null) OnSelectGridItem(placement, item, false);
    }

    public bool EquipItem(int itemId, TabSettings tab, int version, List<InventoryElement> list, bool isItemUnlocked)
    {
        RemoveInventoryElementByKey(tab.key, list);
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
        if (chain.Contains(record.id))
        {
            Log.Write($"[CharacterCustomizationManager] Item {record.id} equips itself through its automatic items; loop cut.");
            return;
        }
        var type = (ItemType)record.itemType;
        var key = CreateItemKey(parent.key, type);
        var settings = record.settings?.itemSettings;
        List<int> colors;
        var basePiece = Host_.GetBaseItemByKey(key);
        if (basePiece != null) colors = new List<int>(basePiece.ColorData);
        else
        {
            int position = record.settings?.itemVersion ?? 0;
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
        elementsRemovedFromBaseOutfit.RemoveAll(k => k == key);
    }

    // ---- item settings, layers, colours ----

    public void OnSelectEquippedSlot(InventoryElement piece, OutfitItem item) => ConfigureShapeSettings(item, piece.ItemVersion);

    public void ConfigureShapeSettings(OutfitItem item, int version)
    {
        var map = item.GetShapeMap(version);
        var layers = map?.layers ?? new List<DBLayer>();
        _layerController.Configure(layers);
        _tempLayerIndex = layers.FirstOrDefault();
        if (map != null && map.canChangeColor)
        {
            _colorSlotHandler.OverrideColorSettings(_tempLayerIndex?.colorSettings);
            _colorSlotHandler.Enable(true);
            _layerController.Configure(layers);
            _layerController.ResetComponent();
        }
        else
        {
            _colorSlotHandler.Enable(false);
            _layerController.Dispose();
        }
    }

    public void ResetItemSettings()
    {
        _layerController.Dispose();
        _versionController.Dispose();
        _colorSlotHandler.Enable(false);
        Host_.OnChangeVersionAvaiable(false);
        Host_.OnChangeDeepAvaiable(false);
    }

    public void OnSelectLayer(DBLayer layer)
    {
        _tempLayerIndex = layer;
        _colorSlotHandler.OverrideColorSettings(layer.colorSettings);
    }

    public void OnSelectColor(int slotIndex, ColorObject color)
    {
        var tab = _tempTabSettings;
        if (tab == null || _tempLayerIndex == null) return;
        int id = ColorTable.colorList.FindIndex(c => ReferenceEquals(c, color));
        var piece = GetEquippedItem(tab.key);
        if (piece == null || id < 0) return;
        if ((uint)_tempLayerIndex.layerIndex >= (uint)piece.ColorData.Count)
        {
            Log.Write($"[CharacterCustomizationManager] Layer {_tempLayerIndex.layerIndex} has no colour in a list of {piece.ColorData.Count}; colour not changed.");
            return;
        }
        piece.ColorData[_tempLayerIndex.layerIndex] = id;
        _tabController.UpdateTab(tab, piece.ColorData);
        Host_.OnChangeInventory(_tempInventory, elementsRemovedFromBaseOutfit, true, "color");
    }

    // ---- versions and depths ----

    /// <summary>
    /// The entry after the current value in the list, else the first. The current value is found by
    /// its place in the list; only a value the list lacks is taken as a position.
    /// </summary>
    public static int NextInCycle(List<int> values, int current)
    {
        if (values.Count == 0) return current;
        int position = values.IndexOf(current);
        if (position < 0) position = current;
        return position >= 0 && position < values.Count - 1 ? values[position + 1] : values[0];
    }

    public void ChangeItemVersion()
    {
        var piece = _tempTabSettings == null ? null : GetEquippedItem(_tempTabSettings.key);
        if (piece == null)
        {
            Log.Write("Error: equipped item not found");
            return;
        }
        var versions = Catalogue.GetOutfitItem(piece.ItemId)?.settings?.itemSettings?.availableVersions ?? new List<int>();
        int next = NextInCycle(versions, piece.ItemVersion);
        piece.ItemVersion = next;
        if (SelectedOutfitItem != null)
        {
            ConfigureShapeSettings(SelectedOutfitItem, next);
            piece.ColorData = new List<int>(SelectedOutfitItem.GetShapeMap(next)?.colors ?? new List<int>());
        }
        Host_.OnChangeInventory(_tempInventory, elementsRemovedFromBaseOutfit, true, "");
    }

    public void ChangeItemDeep()
    {
        var piece = _tempTabSettings == null ? null : GetEquippedItem(_tempTabSettings.key);
        if (piece == null)
        {
            Log.Write("Error: equipped item not found");
            return;
        }
        var depths = Catalogue.GetOutfitItem(piece.ItemId)?.settings?.itemSettings?.GetShapeMap(piece.ItemVersion)?.availableDepths ?? new List<int>();
        piece.ItemDepth = NextInCycle(depths, piece.ItemDepth);
        Host_.OnChangeInventory(_tempInventory, elementsRemovedFromBaseOutfit, true, "");
    }

    /// <summary>The depths the item may take with what is worn; the depth button shows when more than one remains.</summary>
    public List<int> AvailableDepths(OutfitItem item)
    {
        var incompatible = new List<int>();
        if (item.shape != null)
            foreach (var d in item.shape.shapeDepthSettings)
                if (!_tempInventory.Exists(p => d.allowedOnlyIfEquipped.Contains(p.Type))) incompatible.Add(d.depthId);
        foreach (var p in _tempInventory)
        {
            var shape = DepthShape(p.ItemId);
            if (shape == null) continue;
            foreach (var d in shape.incompatibleShapeDepths)
                if (d.outfitItemId == item.itemId && !incompatible.Contains(d.depth)) incompatible.Add(d.depth);
        }
        var available = item.GetShapeMap(item.settings.itemVersion)?.availableDepths ?? new List<int>();
        return available.Where(d => !incompatible.Contains(d)).ToList();
    }

    public void ConfigureDeepAvaiable(OutfitItem item) => Host_.OnChangeDeepAvaiable(AvailableDepths(item).Count > 1);

    public void Save() => Host_.SaveOutfit(CloneInventory(_tempInventory), new List<string>(elementsRemovedFromBaseOutfit));

    public void Dispose()
    {
        _tempTabSettings = null;
        _tabController.Dispose();
        _tabController.DisableHighlight();
        _tabController.ResetAnchor();
        _gridController.Dispose();
        ResetItemSettings();
    }
}
