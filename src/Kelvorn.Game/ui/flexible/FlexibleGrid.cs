/*
 * Builds a grid of clickable cells from a settings record. Configure sets the column layout,
 * clones the template for the records and links record and cell both ways. Height is worked out
 * from the record count and the settings, not from the cells built.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A grid of buttons in a fixed number of columns, one cell cloned per record.</summary>
public class FlexibleGrid : BaseFlexibleElement, IFlexibleElement<FlexibleGridSettings, FlexibleGridButton>
{
    public GridLayoutGroup? gridComponent;
    public Template? template;
    public readonly List<FlexibleGridButton> elementData = new();
    public FlexibleGridSettings? settings;

    public void Configure(FlexibleGridSettings settings, Template? template)
    {
        this.template = template;
        this.settings = settings;
        if (gridComponent != null)
        {
            gridComponent.CellSize = new Vector2(settings.width, settings.height);
            gridComponent.Constraint = GridConstraint.FixedColumnCount;
            gridComponent.ConstraintCount = settings.cellCount;
        }
        foreach (var record in settings.data)
        {
            // The shared style must be in the record before cell.Configure reads it. This runs
            // even without a template, which is why the next check continues instead of leaving
            // the loop.
            if (settings.textSettings != null) record.textSettings = settings.textSettings;
            if (template == null) continue;
            var obj = Host.Instantiate(template);
            obj.Transform.SetParent(gridComponent?.Transform ?? Transform, false);
            var cell = obj.GetComponent<FlexibleGridButton>();
            if (cell == null) continue;
            elementData.Add(cell);
            cell.Configure(record);
            // This link is how FlexibleGridSettings.SetInteractive reaches the built button.
            record.Component = cell;
        }
        ShowRoot();
    }

    public FlexibleGridButton? GetElement(int index) => index >= 0 && index < elementData.Count ? elementData[index] : null;

    /// <summary>rows × cell height + (rows − 1) × vertical spacing.</summary>
    public override float Height()
    {
        if (settings == null || settings.cellCount <= 0) return 0;
        // Integer division rounded up: 7 records in 3 columns give (7 + 2) / 3 = 3 rows.
        int rows = (settings.data.Count + settings.cellCount - 1) / settings.cellCount;
        float spacing = gridComponent?.Spacing.Y ?? 0;
        // Three rows of 33.5 with a spacing of 4 give 100.5 + 8 = 108.5. No records give 0 rows
        // and a sum of -4, which Max lifts to 0.
        return MathF.Max(0, rows * settings.height + (rows - 1) * spacing);
    }
}
