using Kelvorn.Engine.Rendering;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Paint;

/// <summary>A paint recipe: its slots and the material template they fill. The template is only ever copied.</summary>
[Serializable]
public class PaintPreset
{
    public int id;
    public List<PaintSlot> elements = new();
    /// <summary>Key of the shader the template paints with; the tone-mask shader unless another is named.</summary>
    public string shader = ToneMaskShader.Key;

    private Material? _material;

    public int Id => id;

    public List<PaintSlot> Elements => elements;

    /// <summary>The shared template material: white in every slot until a copy is painted.</summary>
    [JsonIgnore]
    public Material Shader => _material ??= ToneMask.CreateMaterial(ReadOnlySpan<Kelvorn.Engine.Graphics.Color>.Empty, "preset" + id);

    /// <summary>The standard recipe: slot k takes tone k%4 of colour position k/4, into "_C{k}".</summary>
    public static PaintPreset Standard(int id, int colorPositions = 4)
    {
        var p = new PaintPreset { id = id };
        for (int c = 0; c < colorPositions; c++)
            for (int t = 0; t < 4; t++)
                p.elements.Add(new PaintSlot { colorIndex = c, toneIndex = t, materialHash = ToneMask.SlotName(c * 4 + t) });
        return p;
    }
}
