/*
 * Describes a grid of captioned icons: its entries, columns, cell size, spacing and caption style.
 * Register the entries before FlexibleImageGrid.Configure reads them.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

public class FlexibleImageGridSettings
{
    public List<FlexibleImageData> Data = new();
    public int cellCount;
    public float width;
    public TextSettings textSettings = new(TextAnchor.MiddleCenter, 10, Color.White);
    /// <summary>(0, 0) keeps square cells of side width.</summary>
    public Vector2 OverrideCellSize;
    /// <summary>
    /// Gap between columns; null means FlexibleImageGrid.DefaultSpacing.
    /// </summary>
    public float? Spacing;

    public FlexibleImageGridSettings() { }

    public FlexibleImageGridSettings(int cellCount, float width, TextSettings textSettings)
    {
        this.cellCount = cellCount;
        this.width = width;
        this.textSettings = textSettings;
    }

    public FlexibleImageGridSettings(int cellCount, float width)
    {
        this.cellCount = cellCount;
        this.width = width;
    }

    /// <summary>
    /// The squared length is compared, so 1e-10 stands for a length of 0.00001; a shorter vector
    /// counts as not set.
    /// </summary>
    public bool HasOverrideCellSize => OverrideCellSize.LengthSquared() >= 1e-10f;

    public void Register(FlexibleImageData data) => Data.Add(data);
}
