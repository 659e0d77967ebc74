namespace Kelvorn.Game.Fighter;

/// <summary>A dash variant.</summary>
[Serializable]
public class DashProperty
{
    public int id;
    public bool allowReverse;
}
