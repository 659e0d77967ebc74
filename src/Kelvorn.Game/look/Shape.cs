namespace Kelvorn.Game.Look;

/// <summary>The drawing of an outfit item; its id is its position in the shape database.</summary>
[Serializable]
public class Shape
{
    public int id;
    public string hash = "";

    public int Id
    {
        get => id;
        set => id = value;
    }

    public string Hash => hash;
}
