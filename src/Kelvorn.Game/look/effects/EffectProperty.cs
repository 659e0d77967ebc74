using System.Numerics;

namespace Kelvorn.Game.Look.Effects;

/// <summary>One effect: its looks, how long it stays, its sound, offset and order.</summary>
[Serializable]
public class EffectProperty
{
    public int id;
    public EffectType type;
    public EffectRendererData renderer = new();
    public List<EffectRendererData> data = new();
    public float coolDown = 0.5f;
    /// <summary>Sound key, empty for none.</summary>
    public string soundEffect = "";
    public Vector2 offset;
    public int rendererOrder;
    public bool resetColorAfterEffect;

    public int Id => id;
    public EffectRendererData Renderer => renderer;
    public float CoolDown => coolDown;
    public string SoundEffect => soundEffect;
    public Vector2 Offset => offset;
    public int RendererOrder => rendererOrder;

    /// <summary>The variant at the index, the last one past the end, the main look when there are none.</summary>
    public EffectRendererData GetRendererData(int index)
    {
        if (data.Count == 0) return renderer;
        return data[Math.Clamp(index, 0, data.Count - 1)];
    }
}
