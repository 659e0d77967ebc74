namespace Kelvorn.Game.Techniques;

/// <summary>Every technique shape by id; the server-spawned technique objects look theirs up here.</summary>
[Serializable]
public class TechniqueShapeDatabase
{
    public List<BaseTechniqueShape> techniqueShapes = new();

    /// <summary>The first shape with the id, as the asked kind; null when there is none or it is of another kind.</summary>
    public T? Get<T>(int id) where T : BaseTechniqueShape
    {
        foreach (var s in techniqueShapes) if (s.id == id) return s as T;
        return null;
    }

    public BaseTechniqueShape? Get(int id) => Get<BaseTechniqueShape>(id);
}
