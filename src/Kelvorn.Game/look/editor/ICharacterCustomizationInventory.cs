using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Editor;

/// <summary>The menu screen that hosts the outfit editor: it owns the character, draws the preview and runs purchases.</summary>
public interface ICharacterCustomizationInventory
{
    bool IsOutfitUnlocked(int itemId);

    /// <summary>The price label over a locked grid item; empty without a price.</summary>
    string GetPurchaseText(int itemId);

    /// <summary>The edited outfit changed; origin is "config", "equip", "color" or empty.</summary>
    void OnChangeInventory(List<InventoryElement> pieces, List<string> removedBaseKeys, bool ableToSave, string origin);

    void OnChangeVersionAvaiable(bool available);

    void OnChangeDeepAvaiable(bool available);

    void SaveOutfit(List<InventoryElement> pieces, List<string> removedBaseKeys);

    void RequestPurchaseCustomizationItem(int itemId);

    void OnSelectTab(TabSettings tab);

    List<InventoryElement> GetBaseOutfit();

    /// <summary>The key of the base-outfit piece with that item and origin, or null.</summary>
    string? GetTabKey(int itemId, ItemOrigin origin);

    InventoryElement? GetBaseItemByKey(string key);

    bool IsBaseItem(int itemId);
}
