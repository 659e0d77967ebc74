using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The network-free fighter of the tutorial.</summary>
public class SimplePlayerController : Behaviour
{
}
