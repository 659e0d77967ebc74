/*
 * Collects the size, column count and button records of a grid. Fill it with Insert before
 * FlexibleGrid.Configure, which makes the cells; afterwards SetInteractive reaches those cells
 * through the records' Component links.
 */
namespace Kelvorn.Game.UI.Flexible;

public class FlexibleGridSettings
{
    public float width;
    public float height = 33.5f;
    public int cellCount;
    public List<FlexibleButtonSettings<FlexibleGridButton>> data = new();
    /// <summary>When set, replaces every cell's own style.</summary>
    public TextSettings? textSettings;
    public bool interactable = true;

    public FlexibleGridSettings() { }

    /// <summary>
    /// Keeps the default row height of 33.5.
    /// </summary>
    public FlexibleGridSettings(float width, int cellCount)
    {
        this.width = width;
        this.cellCount = cellCount;
    }

    public FlexibleGridSettings(float width, float height, int cellCount)
    {
        this.width = width;
        this.height = height;
        this.cellCount = cellCount;
    }

    public void Insert(params FlexibleButtonSettings<FlexibleGridButton>[] records) => data.AddRange(records);

    /// <summary>
    /// Switches buttons already built and skips records whose cell is missing or destroyed. The
    /// records' own interactable flags stay unchanged.
    /// </summary>
    public void SetInteractive(bool arg)
    {
        interactable = arg;
        foreach (var record in data)
            if (record.Component != null && !record.Component.IsDestroyed) record.Component.EnableButton(arg);
    }
}
