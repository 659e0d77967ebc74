using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Core.Ads;

/// <summary>In focus while the window has focus and for 2 s of real time or more since it last regained it.</summary>
public class AppFocusGate : Behaviour, IAppFocus
{
    public const float RegainDelay = 2f;

    private double _regainedAt = double.NegativeInfinity;

    public bool InFocus => Host.Focused && Host.Time.RealtimeSinceStartup - _regainedAt >= RegainDelay;

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) _regainedAt = Host.Time.RealtimeSinceStartup;
    }
}
