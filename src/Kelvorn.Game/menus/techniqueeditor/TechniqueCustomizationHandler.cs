using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Menus.TechniqueEditor;

/// <summary>
/// The techniques tab of a customization menu: hosts the technique editor, knows which techniques the
/// slot owns, and hands a saved set to the menu, which stores it as the slot's technique set.
/// </summary>
public class TechniqueCustomizationHandler : Behaviour, IWindow, ITechniqueCustomizationInventory
{
    public Button? saveButton;
    public TechniqueCustomizationManager? techniqueCustomizationManager;
    public CustomSpriteDatabase customSpriteDatabase = new();
    public List<TechniqueElement> techniques = new();
    public Action<List<LocalTechniqueData>>? onSaveInventory;
    public int windowId;
    /// <summary>The techniques the slot owns: those it had equipped when the tab opened and those bought since.</summary>
    public readonly List<int> techniqueInventory = new();

    public int WindowId => windowId;

    public void Initialize(Action<List<LocalTechniqueData>>? onSaveInventory)
    {
        this.onSaveInventory = onSaveInventory;
        techniqueCustomizationManager?.Initialize(this, customSpriteDatabase);
        saveButton?.OnClick.AddListener(() => techniqueCustomizationManager?.InputSave());
    }

    public void EnableWindow(bool arg)
    {
        if (SceneObject.ActiveSelf != arg) SceneObject.SetActive(arg);
    }

    /// <summary>On: the editor starts from the equipped set given as the first value. Off: the editor lets go.</summary>
    public void OnEnableWindow(bool arg, object? data)
    {
        if (saveButton != null) saveButton.Interactable = false;
        if (!arg)
        {
            techniqueCustomizationManager?.Dispose();
            return;
        }
        var equipped = (data as object[])?.FirstOrDefault() as List<LocalTechniqueData> ?? data as List<LocalTechniqueData> ?? new List<LocalTechniqueData>();
        foreach (var technique in equipped)
            if (!techniqueInventory.Contains(technique.Id)) techniqueInventory.Add(technique.Id);
        techniqueCustomizationManager?.Configure(techniques, equipped);
    }

    public void OnCreateNewSlot() => techniqueCustomizationManager?.SaveTechniques();

    public bool IsTechniqueUnlocked(int techniqueId) => techniqueInventory.Contains(techniqueId);

    public void PurchaseTechnique(TechniqueElement technique)
    {
        if (!techniqueInventory.Contains(technique.id)) techniqueInventory.Add(technique.id);
        techniqueCustomizationManager?.OnPurchaseItem();
    }

    public void SaveTechniques(List<LocalTechniqueData> techniques)
    {
        if (saveButton != null) saveButton.Interactable = false;
        onSaveInventory?.Invoke(techniques);
    }

    public void OnChangeTechnique()
    {
        if (saveButton != null) saveButton.Interactable = true;
    }
}
