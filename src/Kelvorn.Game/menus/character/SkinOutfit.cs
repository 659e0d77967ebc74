using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Menus.Character;

/// <summary>
/// How a skin's saved change and its base outfit make up what the editor shows, and what of an edited
/// outfit is worth saving. Piece keys tie a root piece and its sub-pieces together: a sub-piece's key
/// contains its root's key.
/// </summary>
public static class SkinOutfit
{
    /// <summary>
    /// Puts the base outfit's pieces of the editor's categories in front of the saved pieces (each root
    /// piece with its sub-pieces, later groups first), leaving out removed keys and keys already there;
    /// the added list is extended in place. Returns the editor's first inventory: the added list without
    /// removed keys.
    /// </summary>
    public static List<InventoryElement> Merge(List<InventoryElement> baseOutfit, IReadOnlyList<ItemType> tabs, List<InventoryElement> additional, List<string> removed)
    {
        foreach (var type in tabs)
            foreach (var root in baseOutfit)
            {
                if (root.Type != type || root.Origin != ItemOrigin.root || string.IsNullOrEmpty(root.key)) continue;
                var group = baseOutfit.Where(p => p.key != null && p.key.Contains(root.key, StringComparison.Ordinal)).ToList();
                group.RemoveAll(p => removed.Contains(p.key!) || additional.Exists(a => a.key == p.key));
                additional.InsertRange(0, CharacterCustomizationManager.CloneInventory(group));
            }
        return CharacterCustomizationManager.CloneInventory(additional.Where(a => a.key == null || !removed.Contains(a.key)).ToList());
    }

    /// <summary>What the preview draws: the base outfit less the pieces the inventory replaces and the removed keys, then the inventory.</summary>
    public static List<InventoryElement> Preview(List<InventoryElement> baseOutfit, List<InventoryElement> inventory, List<string> removed)
    {
        var list = CharacterCustomizationManager.CloneInventory(baseOutfit);
        list.RemoveAll(p => inventory.Exists(i => i.key == p.key));
        list.RemoveAll(p => p.key != null && removed.Contains(p.key));
        list.AddRange(inventory);
        return list;
    }

    /// <summary>
    /// The change worth saving: the edited pieces less the base pieces kept with their colours (a
    /// version or depth alone is not a change), and the removed keys.
    /// </summary>
    public static SkinModification Difference(List<InventoryElement> baseOutfit, List<InventoryElement> edited, List<string> removed)
    {
        var kept = new List<InventoryElement>(edited);
        foreach (var b in baseOutfit)
            for (int i = kept.Count - 1; i >= 0; i--)
                if (kept[i].key == b.key && SameColors(b.ColorData, kept[i].ColorData)) kept.RemoveAt(i);
        return new SkinModification { additionalElements = kept, removedElements = new List<string>(removed) };
    }

    /// <summary>The same colour at every position of the base piece's list; a shorter edited list is a change.</summary>
    public static bool SameColors(List<int>? basePiece, List<int>? edited)
    {
        basePiece ??= new List<int>();
        edited ??= new List<int>();
        if (edited.Count < basePiece.Count) return false;
        for (int i = 0; i < basePiece.Count; i++)
            if (basePiece[i] != edited[i]) return false;
        return true;
    }
}
