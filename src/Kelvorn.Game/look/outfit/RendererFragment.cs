using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>One child renderer of a piece: its patterns and its sorting order.</summary>
[Serializable]
public class RendererFragment
{
    public List<PaintableObjectData> paintableObjects = new();
    public int orderInLayer;
}
