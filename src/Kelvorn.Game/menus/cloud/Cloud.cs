using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Menus.Cloud;

/// <summary>The flying cloud: the parent the screen puts the figure under, and its mover.</summary>
public class Cloud : Behaviour
{
    public Transform? content;
    public CloudMovement? cloudMovement;
}
