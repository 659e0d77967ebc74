namespace Kelvorn.Game.Fighter;

/// <summary>Inputs a running technique listens to.</summary>
public enum InputType
{
    None = 0,
    Movement_In = 1,
    Movement_Out = 2,
    Jump_In = 3,
    Jump_Out = 4,
    OnPointerUpTechnique = 5,
    OnPointerDownTechnique = 6,
}
