namespace Kelvorn.Game.Techniques;

/// <summary>A race's configuration of one technique, found by the technique's id.</summary>
[Serializable]
public class BaseTechniqueProperty
{
    public int id;
}
