using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>Lets child objects of a fighter reach its root.</summary>
public class ControllerObjects : Behaviour
{
    public BasePlayerInstance? _instance;
}
