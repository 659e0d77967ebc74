/*
 * Turns choices of layer, colour, version and depth into changes to the worn piece, then reports
 * them to the host. The piece is found by the selected tab's key, so without a selected tab or a
 * piece under that key nothing changes. ConfigureShapeSettings or OnSelectLayer sets the layer
 * that OnSelectColor later paints. Save hands out copies, while Dispose clears the tab selection
 * and the widgets but keeps the edited pieces.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Editor;

// Paint layers, colours, versions, depths, save and dispose.
public partial class CharacterCustomizationManager
{
    public void OnSelectEquippedSlot(InventoryElement piece, OutfitItem item) => ConfigureShapeSettings(item, piece.ItemVersion);

    /// <summary>
    /// A version without a shape map gives an empty layer list, so the selected layer becomes null
    /// and OnSelectColor ignores picks. Otherwise the first layer stays selected until
    /// OnSelectLayer replaces it.
    /// </summary>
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

    /// <summary>
    /// Leaves the selected tab alone, so ConfigureTab can clear the controls of a removed piece and
    /// still keep its tab selected.
    /// </summary>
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
        // Matches by reference, so a colour object that is not the table's own gives -1 and
        // changes nothing. The stored id is the position in the table, not slotIndex.
        int id = ColorTable.colorList.FindIndex(c => ReferenceEquals(c, color));
        var piece = GetEquippedItem(tab.key);
        if (piece == null || id < 0) return;
        // The casts turn a negative index into a huge number, so one comparison covers both ends:
        // -1 becomes 4294967295, and index 2 fails in a list of 2.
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
    /// The next version or depth: the current value is taken as a position in the list, so the entry
    /// after that position, or the first entry once the position is the last (or past it).
    /// </summary>
    public static int NextInCycle(List<int> values, int current)
    {
        // With {0, 1, 2}, a current 1 gives 2 and a current 2 wraps to 0. An empty list leaves the
        // value as it is.
        if (values.Count == 0) return current;
        return current >= 0 && current < values.Count - 1 ? values[current + 1] : values[0];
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
            // The new version's colours replace the old ones. The fresh list keeps later writes by
            // OnSelectColor out of the shape map, and a missing map leaves no colours to change.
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
        // A depth is barred unless some worn piece has one of its allowed types, so an empty
        // allowed list always bars it.
        if (item.shape != null)
            foreach (var d in item.shape.shapeDepthSettings)
                if (!_tempInventory.Exists(p => d.allowedOnlyIfEquipped.Contains(p.Type))) incompatible.Add(d.depthId);
        // Worn pieces can bar depths of this item too, matched by its item id.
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

    /// <summary>
    /// With depths {0, 1, 2} and 1 barred, two remain and the button shows; with a single one left
    /// there is nothing to cycle through.
    /// </summary>
    public void ConfigureDeepAvaiable(OutfitItem item) => Host_.OnChangeDeepAvaiable(AvailableDepths(item).Count > 1);

    public void Save() => Host_.SaveOutfit(CloneInventory(_tempInventory), new List<string>(elementsRemovedFromBaseOutfit));

    /// <summary>
    /// Needs a host, because ResetItemSettings reports to it and Host_ throws before Initialize has
    /// run.
    /// </summary>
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
