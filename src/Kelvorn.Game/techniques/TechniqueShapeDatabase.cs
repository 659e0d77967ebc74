namespace Kelvorn.Game.Techniques;

/// <summary>The technique shapes that server-spawned technique objects draw.</summary>
[Serializable]
public class TechniqueShapeDatabase
{
    public List<TechniqueShape> shapes = new();

    public TechniqueShape? Get(int id)
    {
        foreach (var s in shapes) if (s.id == id) return s;
        return null;
    }
}
