/*
 * Pairs an animation type with a variant index for JSON. Serialization is opt-in, so only the two
 * attributed fields are written, Type first, and the properties that wrap them stay out.
 */
using Kelvorn.Game.Fighter;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Animation;

/// <summary>The chosen variant of one animation type.</summary>
[Serializable]
[JsonObject(MemberSerialization.OptIn)]
public class UserAnimation
{
    [JsonProperty("Type", Order = 0)] public AnimationType type;
    [JsonProperty("AnimationIndex", Order = 1)] public int animationIndex;

    public UserAnimation() { }

    public UserAnimation(AnimationType type, int index)
    {
        this.type = type;
        animationIndex = index;
    }

    public AnimationType Type { get => type; set => type = value; }

    public int AnimationIndex { get => animationIndex; set => animationIndex = value; }
}
