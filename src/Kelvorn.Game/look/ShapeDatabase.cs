namespace Kelvorn.Game.Look;

/// <summary>Outfit shapes; a shape id is a position in the list.</summary>
[Serializable]
public class ShapeDatabase
{
    public List<Shape> database = new();

    public List<Shape> Database => database;
}
