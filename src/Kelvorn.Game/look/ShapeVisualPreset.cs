namespace Kelvorn.Game.Look;

/// <summary>A visual preset of painted shapes.</summary>
[Serializable]
public class ShapeVisualPreset
{
    public int id;
    public string hash = "";
}
