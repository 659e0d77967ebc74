using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>What a shape renderer needs to paint itself.</summary>
public interface IShapeRenderer
{
    PaintPreset? Paintable { get; }

    List<int> Colors { get; }

    int SortingOrder { get; }
}
