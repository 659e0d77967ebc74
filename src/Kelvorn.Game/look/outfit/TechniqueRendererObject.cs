using Kelvorn.Engine.Assets;
using Kelvorn.Game.Look.Paint;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>The look of a technique art: first frame, animator, paint and order.</summary>
[Serializable]
public class TechniqueRendererObject
{
    /// <summary>Sprite key of the first frame.</summary>
    public string firstFrame = "";
    public string animation = "";
    public PaintPreset? paintable;
    public int orderInLayer;

    [JsonIgnore] public AssetReference Animation => new(animation);
}
