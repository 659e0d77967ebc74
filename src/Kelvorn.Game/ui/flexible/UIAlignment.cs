/*
 * Names nine alignment positions; UITools.GetAlign turns a value into anchors and pivot.
 */
namespace Kelvorn.Game.UI.Flexible;

public enum UIAlignment
{
    UpperRight = 0,
    UpperLeft = 1,
    UpperCenter = 2,
    MiddleRight = 3,
    MiddleLeft = 4,
    MiddleCenter = 5,
    BottomRight = 6,
    BottomLeft = 7,
    BottomCenter = 8,
}
