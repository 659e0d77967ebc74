using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Editor;

/// <summary>Answers which piece is worn under a tab key.</summary>
public interface IOutfitInventory
{
    /// <summary>The piece with exactly that key, or null.</summary>
    InventoryElement? GetEquippedItem(string key);
}
