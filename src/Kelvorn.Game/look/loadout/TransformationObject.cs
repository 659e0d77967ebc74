using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Look.Loadout;

/// <summary>How a transformation changes a race's outfit, one entry per level.</summary>
[Serializable]
public class TransformationObject
{
    public int id;
    public string name = "";
    public Transformation type;
    public Vocation vocation;
    public List<TransformationProperty> data = new();

    /// <summary>The level's changes; levels from other players are checked, so a level outside the list gives null.</summary>
    public TransformationProperty? GetMultipler(int index) => (uint)index < (uint)data.Count ? data[index] : null;
}
