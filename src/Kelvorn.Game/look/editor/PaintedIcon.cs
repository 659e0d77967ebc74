using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Look.Preview;

namespace Kelvorn.Game.Look.Editor;

/// <summary>
/// The painted icon of a tab or grid cell: the picture, a painted copy of the preset's material and the
/// additional sprites under it. With a content transform, its images come from the shared pool.
/// </summary>
public sealed class PaintedIcon
{
    public UIIcon? Icon { get; private set; }
    public PaintPreset? Preset { get; private set; }
    public Material? Material { get; private set; }
    public List<(string Property, Color Color)> Colors { get; private set; } = new();
    public List<string> AdditionalIcons { get; private set; } = new();
    public List<PaintableElementUI> Images { get; } = new();

    public void Paint(UIIcon? icon, PaintPreset? preset, List<int> colors, List<string> additionalIcons, ColorDatabase table, Transform? content, PaintableElementPooling? pool)
    {
        Release(pool);
        Icon = icon;
        Preset = preset;
        AdditionalIcons = additionalIcons;
        if (preset == null)
        {
            Material = null;
            Colors = new();
            return;
        }
        Material = preset.Shader.Copy();
        Colors = SpritePainter.CreatePaintableData(preset.elements, colors, "", table);
        if (content != null && pool != null && icon != null) Images.AddRange(pool.GetPaintableElements((icon, Material, Colors), additionalIcons, content));
    }

    public void Release(PaintableElementPooling? pool)
    {
        if (pool != null) foreach (var i in Images) pool.Dispose(i);
        Images.Clear();
    }
}
