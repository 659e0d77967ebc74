namespace Kelvorn.Game.Look;

/// <summary>What a shape renderer needs to paint itself.</summary>
public interface IShapeRenderer
{
    PaintPreset? Paintable { get; }

    List<int> Colors { get; }

    int SortingOrder { get; }
}
