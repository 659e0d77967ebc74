using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Effects;

namespace Kelvorn.Game.Fighter;

/// <summary>A teleport variant: its vanish and reappear effects and animations (empty hash: none).</summary>
[Serializable]
public class TeleportProperty
{
    public int id;
    public EffectProperty? fadeInEffect;
    public EffectProperty? fadeOutEffect;
    public string introAnimationHash = "";
    public string exitAnimationHash = "";

    public int Id => id;
    public EffectProperty? FadeInEffect => fadeInEffect;
    public EffectProperty? FadeOutEffect => fadeOutEffect;
    public string IntroAnimationHash => introAnimationHash;
    public string ExitAnimationHash => exitAnimationHash;
}
