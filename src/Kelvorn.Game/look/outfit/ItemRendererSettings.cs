using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>Paint of a fragment for one material index: facing right, and facing left when it has one.</summary>
[Serializable]
public class ItemRendererSettings
{
    public int id;
    public PaintPreset? paintableObject;
    public PaintPreset? reversePaintableObject;
}
