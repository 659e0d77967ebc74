/*
 * Operation a CustomAttribute pairs with its value; a defaulted one means equals.
 */
namespace Kelvorn.Game.Fighter;

public enum CustomMath
{
    equals = 0,
    addition = 1,
    subtraction = 2,
    multiplication = 3,
    division = 4,
    ignore = 5,
}
