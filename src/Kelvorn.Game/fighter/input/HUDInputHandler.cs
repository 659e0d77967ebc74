/*
 * Forwards each HUD button call to whatever IPlayerInput the SimpleInputHandler singleton
 * currently holds, and leaves the question of whether the action may start to that input.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Fighter;

/// <summary>The HUD buttons' relay to the input of the fighter the input holder currently has.</summary>
public class HUDInputHandler : Behaviour
{
    /// <summary>
    /// Looked up again at each call, so the buttons follow a change of fighter without being
    /// rewired. With no handler or no fighter the call is dropped silently.
    /// </summary>
    private static IPlayerInput? Input => SimpleInputHandler.Instance?.IPlayerInput;

    public void InputJump() => Input?.InputJump();
    public void OutputJump() => Input?.OutputJump();
    public void InputMelee() => Input?.InputMelee();
    public void OutputMelee() => Input?.OutputMelee();
    public void InputCharge() => Input?.InputCharge();
    public void OutputCharge() => Input?.OutputCharge();
    public void InputAuxiliar() => Input?.InputAuxiliar();
    public void OutputAuxiliar() => Input?.OutputAuxiliar();
    public void InputDefense() => Input?.InputDefense();
    public void OutputDefense() => Input?.OutputDefense();
    public void InputTeleport() => Input?.InputTeleport();
    public void OutputTeleport() => Input?.OutputTeleport();
    public void InputTransformation() => Input?.InputTransformation();
    public void OutputTransformation() => Input?.OutputTransformation();
    /// <summary>The extra technique slot; it has no release.</summary>
    public void InputZ() => Input?.InputTechnique(4);
    public void InputCatchLoot() => Input?.CatchLoot();
    public void SwitchBean() { }
    public void UseBean() { }
    public void RequestStand() { }
}
