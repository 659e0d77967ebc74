using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Core;

/// <summary>The scene's shared components: the scene-wide update dispatcher.</summary>
public class CommonComponents : Singleton<CommonComponents>
{
    public ControllerUpdate? ControllerUpdate;
}
