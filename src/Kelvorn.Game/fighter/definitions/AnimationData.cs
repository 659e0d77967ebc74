namespace Kelvorn.Game.Fighter;

/// <summary>One animation of a kind: its animator trigger and its id.</summary>
[Serializable]
public class AnimationData
{
    public string hash = "";
    public int id;

    public string Hash => hash;
    public int Id => id;
}
