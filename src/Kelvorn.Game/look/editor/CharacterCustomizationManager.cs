using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Editor;

/// <summary>
/// The outfit editor's rules. It owns the edited pieces and the keys of base pieces taken off, drives
/// the tab strip, grid, layer buttons, palette and version tabs, and reports every change to its host.
/// Piece keys tie families together: a child's key extends its parent's, so removal by containment
/// takes a piece with all its descendants while lookups match one key exactly.
/// </summary>
public partial class CharacterCustomizationManager : Singleton<CharacterCustomizationManager>, IOutfitInventory
{
    public bool Initialized { get; private set; }

    private ICharacterCustomizationInventory? _host;
    private CustomSpriteDatabase _tempSpriteDatabase = new();

    private readonly ItemTabController _tabController = new();
    private readonly ItemGridController _gridController = new();
    private readonly LayerSlotController _layerController = new();
    private readonly ColorSlotHandler _colorSlotHandler = new();
    private readonly ItemVersionTabController _versionController = new();

    public ItemTabController TabController => _tabController;
    public ItemGridController GridController => _gridController;
    public LayerSlotController LayerController => _layerController;
    public ColorSlotHandler ColorSlotHandler => _colorSlotHandler;
    public ItemVersionTabController VersionController => _versionController;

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
        // Tab and cell icons take their painted images from the scene's shared pool unless given one.
        _gridController.Pool ??= Preview.PaintableElementPooling.Ensure();
        _tabController.Pool ??= _gridController.Pool;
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
}
