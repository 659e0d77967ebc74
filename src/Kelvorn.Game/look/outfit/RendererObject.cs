using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>A painted pattern: its key, the preset's shared material (never destroyed by holders), order and colours.</summary>
public class RendererObject
{
    public string hash = "";
    public Material? shader;
    public int orderInLayer;
    public List<(string Property, Color Color)> paintableData = new();
}
