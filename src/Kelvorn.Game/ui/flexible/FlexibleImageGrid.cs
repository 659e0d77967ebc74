/*
 * Builds a grid of captioned icons from a settings record. Configure sets the columns, clones the
 * template per entry, then applies the cell size override and the spacing. Height repeats the same
 * choice of cell size from the settings, so a change to one must be made in the other too.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A grid of captioned icons (rewards, for example).</summary>
public class FlexibleImageGrid : BaseFlexibleElement, IFlexibleElement<FlexibleImageGridSettings>
{
    public const float DefaultSpacing = 2;

    public GridLayoutGroup? gridComponent;
    public Template? template;
    public readonly List<FlexibleImage> elementData = new();
    public FlexibleImageGridSettings? settings;

    public void Configure(FlexibleImageGridSettings settings)
    {
        this.settings = settings;
        if (gridComponent != null)
        {
            // Cells start square, with width used for both sides; an override replaces this after
            // the loop.
            gridComponent.CellSize = new Vector2(settings.width, settings.width);
            gridComponent.Constraint = GridConstraint.FixedColumnCount;
            gridComponent.ConstraintCount = settings.cellCount;
        }
        foreach (var entry in settings.Data)
        {
            // Without a template no entry can be built, so the loop ends at once.
            if (template == null) break;
            var obj = Host.Instantiate(template);
            obj.Transform.SetParent(gridComponent?.Transform ?? Transform, false);
            var image = obj.GetComponent<FlexibleImage>();
            if (image == null) continue;
            elementData.Add(image);
            image.Configure(entry);
            image.ConfigureText(settings.textSettings);
        }
        if (gridComponent != null)
        {
            if (settings.HasOverrideCellSize) gridComponent.CellSize = settings.OverrideCellSize;
            // The setting changes the gap between columns only; the gap between rows stays at
            // DefaultSpacing.
            gridComponent.Spacing = new Vector2(settings.Spacing ?? DefaultSpacing, DefaultSpacing);
        }
        ShowRoot();
    }

    /// <summary>At least one row: rows × cell height + (rows − 1) × vertical spacing.</summary>
    public override float Height()
    {
        if (settings == null) return 0;
        float cell = settings.HasOverrideCellSize ? settings.OverrideCellSize.Y : settings.width;
        // A column count of zero or less is taken as 1, which also keeps the division below from
        // failing.
        int columns = Math.Max(1, settings.cellCount);
        // Rounded up: 5 entries in 4 columns give (5 + 3) / 4 = 2 rows, and an empty list still
        // counts as 1.
        int rows = Math.Max(1, (settings.Data.Count + columns - 1) / columns);
        float spacing = gridComponent?.Spacing.Y ?? DefaultSpacing;
        // Two rows of 50 with a spacing of 2 make 102.
        return rows * cell + (rows - 1) * spacing;
    }
}
