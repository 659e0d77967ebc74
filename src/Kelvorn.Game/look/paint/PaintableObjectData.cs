namespace Kelvorn.Game.Look.Paint;

/// <summary>One pattern of a renderer: its key ("Right" or "Left") and paint recipe.</summary>
[Serializable]
public class PaintableObjectData
{
    public string hash = "";
    public PaintPreset? paintableObject;

    public PaintableObjectData() { }

    public PaintableObjectData(string hash, PaintPreset preset)
    {
        this.hash = hash;
        paintableObject = preset;
    }
}
