namespace Kelvorn.Game.Techniques;

/// <summary>One technique shape: its id, name and the sprite keys of its frames.</summary>
[Serializable]
public class TechniqueShape
{
    public int id;
    public string hash = "";
    public List<string> frames = new();
}
