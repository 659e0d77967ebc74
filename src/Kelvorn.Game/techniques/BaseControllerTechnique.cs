using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>The exchangeable technique controller of the owner's fighter: local, or run by the server in the hunt kind.</summary>
public abstract class BaseControllerTechnique : Behaviour
{
    /// <summary>Called when the fighter's first frame begins.</summary>
    public abstract void Configure(PlayerInstance instance);
    public abstract void InputTechnique(int slot);
    public abstract void OutputTechnique(int slot);
}
