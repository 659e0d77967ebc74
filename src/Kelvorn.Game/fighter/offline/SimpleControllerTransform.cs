namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The offline fighter's facing and its figure, renderer and ray-origin children: the owner's transform
/// controller with no root of its own (turning it notifies nobody).
/// </summary>
public class SimpleControllerTransform : ControllerTransform
{
}
