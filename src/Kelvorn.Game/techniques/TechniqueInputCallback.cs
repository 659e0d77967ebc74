using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>A callback a running technique registers on some of the fighter's inputs.</summary>
public sealed class TechniqueInputCallback
{
    public InputTechniqueCallback Type;
    public List<InputType> inputTypes = new();
    public Action? Event;
    public bool DeRegisterAfterTrigged;
}
