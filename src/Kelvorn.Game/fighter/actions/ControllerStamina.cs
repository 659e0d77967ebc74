using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>The owner's stamina payments and regeneration (outside the hunt kind); payments are not built yet.</summary>
public class ControllerStamina : Behaviour
{
}
