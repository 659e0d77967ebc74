/*
 * Lets the HUD buttons and the keyboard drive a fighter through the same calls, while the
 * implementation, such as PlayerCommand, decides from the fighter's state whether a press takes
 * effect.
 */
namespace Kelvorn.Game.Fighter;

/// <summary>A fighter's input: Input operations are presses, Output releases; directions are 1 right, -1 left.</summary>
public interface IPlayerInput
{
    void InputJump();
    void OutputJump();
    void InputMelee();
    void OutputMelee();
    void InputCharge();
    void OutputCharge();
    void InputAuxiliar();
    void OutputAuxiliar();
    void InputDefense();
    void OutputDefense();
    void InputTeleport();
    void OutputTeleport();
    void InputTransformation();
    void OutputTransformation();
    void InputTechnique(int slot);
    void OutputTechnique(int slot);
    void InputMovement(int direction);
    void OutputMovement(int direction);
    void CatchLoot();
}
