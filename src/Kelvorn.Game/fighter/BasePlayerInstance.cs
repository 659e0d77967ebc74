using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The root behaviour shared by the owner's and the proxies' fighters.</summary>
public class BasePlayerInstance : Behaviour
{
}
