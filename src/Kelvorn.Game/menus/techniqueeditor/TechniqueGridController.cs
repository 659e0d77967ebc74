/*
 * Fills a scrollable grid with techniques and forwards taps on them to onSelectElement. Configure
 * frees the cells in use, sizes the content, then takes one cell per technique from Slot, which
 * instantiates the template only when none is free. Each cell's placement is its column and row,
 * and that pair is the key by which At and the purchase mask find it later.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Menus.TechniqueEditor;

/// <summary>The grid of techniques to pick from; a cell reports its position and technique when tapped.</summary>
public class TechniqueGridController : Behaviour
{
    public const float RowHeight = 100;

    public GridLayoutGroup? grid;
    public Template? template;
    public RectTransform? content;
    public Action<Vector2, TechniqueElement>? onSelectElement;
    /// <summary>
    /// Holds used and free cells alike; cells are added but not removed, so check InUse.
    /// </summary>
    public readonly List<TechniqueGridSlot> components = new();

    public bool PurchaseMaskEnabled { get; set; }

    /// <summary>One cell per technique, reusing free cells first; the content is sized to the rows.</summary>
    public void Configure(List<TechniqueElement> techniques)
    {
        foreach (var slot in components)
            if (slot.InUse) slot.Dispose();
        int columns = Math.Max(1, grid?.ConstraintCount ?? 1);
        // Rounds up: 10 techniques in 4 columns give (10 + 3) / 4 = 3 rows.
        int rows = (techniques.Count + columns - 1) / columns;
        if (content != null)
        {
            float height = rows * RowHeight;
            // With those 3 rows and a spacing of 8, the height is 300 + 16 = 316.
            if (rows > 0 && rows % Math.Max(1, techniques.Count) != 0) height += (grid?.Spacing.Y ?? 0) * (rows - 1);
            content.SizeDelta = content.SizeDelta with { Y = height };
        }
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        for (int i = 0; i < techniques.Count; i++)
        {
            var technique = techniques[i];
            // Falls back to an icon made from the name; an empty name without a sprite leaves the
            // picture null.
            var icon = sprites?.GetSprite(technique.gameplayIcon) ?? (technique.gameplayIcon.Length > 0 ? ThemeIcons.Make(technique.gameplayIcon) : null);
            // In 4 columns, index 5 lands at column 1, row 1.
            Slot().Configure(new Vector2(i % columns, i / columns), technique, icon, OnSelect);
        }
    }

    private TechniqueGridSlot Slot()
    {
        var free = components.Find(s => !s.InUse);
        if (free != null) return free;
        var made = Host.Instantiate(template!, content ?? Transform).GetComponent<TechniqueGridSlot>()!;
        components.Add(made);
        return made;
    }

    private void OnSelect(Vector2 placement, TechniqueElement technique) => onSelectElement?.Invoke(placement, technique);

    /// <summary>
    /// A freed cell keeps its old placement, so InUse must be tested too.
    /// </summary>
    public TechniqueGridSlot? At(Vector2 placement) => components.Find(s => s.InUse && s.placement == placement);

    /// <summary>Puts the purchase mask over the cell at that position.</summary>
    public void EnablePurchaseMask(Vector2 placement, string price)
    {
        At(placement)?.EnablePurchaseMask(true, price);
        PurchaseMaskEnabled = true;
    }

    /// <summary>Takes every purchase mask off, last cell first.</summary>
    public void DisablePurchaseMask()
    {
        if (!PurchaseMaskEnabled) return;
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i].EnabledPurchaseMask) components[i].EnablePurchaseMask(false, "");
        PurchaseMaskEnabled = false;
    }
}
