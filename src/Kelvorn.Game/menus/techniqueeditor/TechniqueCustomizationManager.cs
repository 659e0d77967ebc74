using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Menus.TechniqueEditor;

/// <summary>
/// The technique editor: a row of technique slots and a grid of techniques. A technique tapped in the
/// grid goes on the selected slot; a locked one is masked first and bought by a second tap. A second
/// tap on the selected slot takes its technique off. The colour and layer panels follow the slot.
/// </summary>
public class TechniqueCustomizationManager : Singleton<TechniqueCustomizationManager>
{
    public CustomSpriteDatabase? sprites;
    public TechniqueGridController? techniqueGridController;
    public LayerSlotController layerSlotController = new();
    public ColorSlotHandler colorSlotHandler = new();
    public List<TechniqueElement> techniques = new();
    public readonly List<TechniqueCustomizationSlot> techniqueSlots = new();
    public List<LocalTechniqueData> equippedTechniques = new();
    public DBLayer? selectedLayer;
    public int selectedSlotIndex = 1;
    public int lastSelectedSlotIndex = -1;
    public ITechniqueCustomizationInventory? host;
    /// <summary>The locked technique waiting for its second tap: its grid position and the technique.</summary>
    public (Vector2 Placement, TechniqueElement? Technique) lastSelectedTechnique;

    public void Initialize(ITechniqueCustomizationInventory host, CustomSpriteDatabase? sprites)
    {
        this.host = host;
        this.sprites = sprites;
        if (techniqueGridController != null) techniqueGridController.onSelectElement = OnSelectGridItem;
        layerSlotController.Initialize(OnSelectLayer);
        colorSlotHandler.Initialize(OnSelectColor);
        foreach (var slot in techniqueSlots) slot.onClickEvent = OnSelectTechniqueSlot;
    }

    /// <summary>Starts an editing round from the equipped set it is given (a copy: the caller's set stays as it is until saved).</summary>
    public void Configure(List<TechniqueElement> techniques, List<LocalTechniqueData> equippedTechniques)
    {
        this.techniques = techniques;
        this.equippedTechniques = equippedTechniques.Select(t => new LocalTechniqueData(t)).ToList();
        selectedSlotIndex = 1;
        lastSelectedSlotIndex = 1;
        foreach (var slot in techniqueSlots) slot.SetHighlight(false);
        techniqueSlots.Find(s => s.slotIndex == 1)?.SetHighlight(true);
        techniqueGridController?.Configure(techniques);
        ConfigureTechniqueSlots();
    }

    public void Dispose()
    {
        DisablePurchaseMask();
        foreach (var slot in techniqueSlots) slot.SetHighlight(false);
        SidePanels(false);
    }

    /// <summary>Each slot shows the technique equipped on it.</summary>
    public void ConfigureTechniqueSlots()
    {
        var database = StaticComponents.Instance?.Lua.spriteDatabase;
        foreach (var slot in techniqueSlots)
        {
            var equipped = equippedTechniques.FindLast(t => t.slotIndex == slot.slotIndex);
            var element = equipped == null ? null : techniques.Find(t => t.id == equipped.Id);
            slot.Show(element == null ? null : database?.GetSprite(element.gameplayIcon) ?? Kelvorn.Game.UI.Theme.ThemeIcons.MakeIcon(element.gameplayIcon));
        }
    }

    public LocalTechniqueData? EquippedOn(int slotIndex) => equippedTechniques.FindLast(t => t.slotIndex == slotIndex);

    public void OnSelectTechniqueSlot(int slotIndex)
    {
        foreach (var slot in techniqueSlots) slot.SetHighlight(false);
        techniqueSlots.Find(s => s.slotIndex == slotIndex)?.SetHighlight(true);
        if (slotIndex == lastSelectedSlotIndex)
        {
            var last = EquippedOn(slotIndex);
            if (last != null)
            {
                equippedTechniques.Remove(last);
                SidePanels(false);
                ConfigureTechniqueSlots();
                host?.OnChangeTechnique();
            }
        }
        if (EquippedOn(slotIndex) != null)
        {
            colorSlotHandler.Enable(true);
            layerSlotController.ResetComponent();
        }
        else SidePanels(false);
        selectedSlotIndex = slotIndex;
        lastSelectedSlotIndex = slotIndex;
    }

    public void OnSelectGridItem(Vector2 placement, TechniqueElement technique)
    {
        if (host?.IsTechniqueUnlocked(technique.id) ?? false)
        {
            lastSelectedTechnique = default;
            DisablePurchaseMask();
            OnSelectUnlockedTechnique(technique);
            return;
        }
        if (lastSelectedTechnique.Technique != null && lastSelectedTechnique.Technique.id == technique.id)
        {
            Log.Write("onPurchaseEvent");
            host?.PurchaseTechnique(technique);
            return;
        }
        Log.Write("Enable purchase mask");
        DisablePurchaseMask();
        techniqueGridController?.EnablePurchaseMask(placement, "");
        lastSelectedTechnique = (placement, technique);
        SidePanels(false);
    }

    /// <summary>An owned technique goes on the selected slot in place of what was there.</summary>
    public void OnSelectUnlockedTechnique(TechniqueElement technique)
    {
        var current = EquippedOn(selectedSlotIndex);
        if (current?.Id == technique.id) return;
        equippedTechniques.RemoveAll(t => t.slotIndex == selectedSlotIndex);
        equippedTechniques.Add(new LocalTechniqueData(selectedSlotIndex, technique.id, 0, current?.colors ?? new List<int>()));
        ConfigureTechniqueSlots();
        OnSelectDifferentItem(technique);
        host?.OnChangeTechnique();
    }

    public void OnPurchaseItem()
    {
        Log.Write("On Purchase");
        DisablePurchaseMask();
        var (placement, technique) = lastSelectedTechnique;
        lastSelectedTechnique = default;
        if (technique != null) OnSelectGridItem(placement, technique);
    }

    public void OnSelectLayer(DBLayer layer)
    {
        Log.Write("Layer " + layer.layerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        selectedLayer = layer;
    }

    /// <summary>A colour for the selected slot's technique: kept on its colour list at the chosen position.</summary>
    public void OnSelectColor(int slotIndex, ColorObject colour)
    {
        var equipped = EquippedOn(selectedSlotIndex);
        if (equipped == null) return;
        int at = Math.Max(0, slotIndex);
        while (equipped.colors.Count <= at) equipped.colors.Add(0);
        equipped.colors[at] = colour.id;
        host?.OnChangeTechnique();
    }

    public void OnSelectDifferentItem(TechniqueElement technique)
    {
        colorSlotHandler.Enable(true);
        layerSlotController.ResetComponent();
    }

    public void DisablePurchaseMask() => techniqueGridController?.DisablePurchaseMask();

    public void SaveTechniques() => host?.SaveTechniques(equippedTechniques.Select(t => new LocalTechniqueData(t)).ToList());

    public void InputSave() => SaveTechniques();

    private void SidePanels(bool on)
    {
        colorSlotHandler.Enable(on);
        if (!on) layerSlotController.Dispose();
    }
}
