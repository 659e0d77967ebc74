using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.Techniques;

/// <summary>One step of a technique's animation phase: the fighter's trigger, how long it lasts and the effect sprites shown meanwhile.</summary>
[Serializable]
public class TechniqueAnimation
{
    public string Hash = "";
    public float Time;
    public bool EnableAura;
    public List<FXSettings> fxs = new();

    public List<FXSettings> Fxs => fxs;
}
