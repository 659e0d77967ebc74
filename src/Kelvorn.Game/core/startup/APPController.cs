using Kelvorn.Game.Core.Ads;

namespace Kelvorn.Game.Core.Startup;

/// <summary>
/// False for 2 seconds after the application gains focus: reward flows that can finish outside the game
/// grant only while it is true. The window is focused when the run starts, which counts as the first gain.
/// </summary>
public class APPController : Singleton<APPController>, IAppFocus
{
    public const float RefocusDelay = 2f;

    public bool inFocus;

    public bool InFocus => inFocus;

    protected override void Start()
    {
        if (Host.Focused) OnApplicationFocus(true);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        inFocus = false;
        var holder = StaticComponents.Instance;
        if (holder != null) holder.RequestCooldown(RefocusDelay, () => inFocus = true);
        else inFocus = true;
    }
}
