namespace Kelvorn.Game.Look;

/// <summary>One child renderer of a piece: its patterns and its sorting order.</summary>
[Serializable]
public class RendererFragment
{
    public List<PaintableObjectData> paintableObjects = new();
    public int orderInLayer;
}
