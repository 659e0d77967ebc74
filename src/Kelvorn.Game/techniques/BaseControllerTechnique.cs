using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>The exchangeable technique controller of the owner's fighter: local, or run by the server in the hunt kind.</summary>
public abstract class BaseControllerTechnique : Behaviour
{
    /// <summary>Raised when a technique finishes (the hit handling adds its recoil continuation).</summary>
    public Action? OnTechniqueExecutionComplete;

    /// <summary>Called when the fighter's first frame begins.</summary>
    public abstract void Configure(PlayerInstance instance);
    public abstract void InputTechnique(int slot);
    public abstract void OutputTechnique(int slot);

    /// <summary>The fighter was struck during a technique.</summary>
    public virtual void StopTechniqueImmediately() { }

    /// <summary>The fighter died or is going away.</summary>
    public virtual void Dispose() { }

    public virtual void FinishSpecial() { }

    protected void RaiseExecutionComplete() => OnTechniqueExecutionComplete?.Invoke();
}
