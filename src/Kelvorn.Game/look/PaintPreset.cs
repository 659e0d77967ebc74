namespace Kelvorn.Game.Look;

/// <summary>A paint recipe: its slots and the shader key they fill.</summary>
[Serializable]
public class PaintPreset
{
    public int id;
    public List<PaintSlot> elements = new();
    public string shader = "";

    public int Id => id;

    public List<PaintSlot> Elements => elements;
}
