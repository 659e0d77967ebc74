namespace Kelvorn.Game.Look.Paint;

/// <summary>A named group of paint slots built at run time ("Right", "Left").</summary>
public class CustomPaintableElement
{
    public string hash = "";
    public List<PaintSlot> paintableElements = new();

    public CustomPaintableElement() { }

    public CustomPaintableElement(string hash, List<PaintSlot> slots)
    {
        this.hash = hash;
        paintableElements = slots;
    }
}
