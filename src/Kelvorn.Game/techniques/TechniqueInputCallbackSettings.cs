using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>The inputs a running technique listens to, and the kind of callback that carries them.</summary>
[Serializable]
public sealed class TechniqueInputCallbackSettings
{
    public List<InputType> InputType = new();
    public InputTechniqueCallback Type;
}
