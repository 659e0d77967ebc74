using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>The description of one painted shape sprite; it refers to the preset and colour list without copying them.</summary>
public class ShapeRendererContainer : IShapeRenderer
{
    public PaintPreset? paintable;
    public List<int> colors = new();
    public int sortingOrder;

    public ShapeRendererContainer() { }

    public ShapeRendererContainer(PaintPreset? paintable, List<int> colors, int sortingOrder)
    {
        this.paintable = paintable;
        this.colors = colors;
        this.sortingOrder = sortingOrder;
    }

    public ShapeRendererContainer(ShapeVisualPreset visual, PaintPreset? paintable, List<int> colors)
        : this(paintable, colors, visual.sortingOrder) { }

    public PaintPreset? Paintable => paintable;

    public List<int> Colors => colors;

    public int SortingOrder => sortingOrder;
}
