using System.Collections;

namespace Kelvorn.Game.Core;

public partial class StaticComponents
{
    /// <summary>
    /// The same wait as RequestCooldown, not started: the caller starts it on its own behaviour (and may
    /// stop it), so it ends with that behaviour.
    /// </summary>
    public static IEnumerator GenericTimer(float time, Action? onFinishCooldown) => Cooldown(time, onFinishCooldown);
}
