using Kelvorn.Engine.Assets;
using Kelvorn.Game.Look.Paint;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Effects;

/// <summary>The look of a technique effect.</summary>
[Serializable]
public class FXProperty
{
    [Serializable]
    public class RendererSettings
    {
        public int rendererId;
        public PaintPreset? paintableObject;
    }

    public int id;
    public string hash = "";
    public List<PaintPreset> multiplePaintableSettings = new();
    /// <summary>Asset key of the animator controller.</summary>
    public string animation = "";
    public int orderInLayer;
    public List<int> additionalColors = new();
    public List<RendererSettings> rendererSettings = new();

    [JsonIgnore] public AssetReference Animation => new(animation);

    /// <summary>The preset of the first setting with that id, else of the first setting; null when there are none.</summary>
    public PaintPreset? GetPaintableObject(int rendererId)
    {
        foreach (var r in rendererSettings) if (r.rendererId == rendererId) return r.paintableObject;
        return rendererSettings.Count > 0 ? rendererSettings[0].paintableObject : null;
    }
}
