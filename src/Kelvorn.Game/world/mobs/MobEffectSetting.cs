using System.Numerics;

namespace Kelvorn.Game.World.Mobs;

/// <summary>A mob's effect by name: the visual and paint presets it is drawn with, its colours, and where it shows from the mob.</summary>
[Serializable]
public class MobEffectSetting
{
    public string hash = "";
    public int visualPreset;
    public int paintPreset = 1;
    public List<int> colors = new();
    public Vector2 offset;
    /// <summary>The offset and the look follow the mob's facing.</summary>
    public bool useDirection;
}
