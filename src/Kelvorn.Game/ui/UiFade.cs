using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.UI;

/// <summary>Runs a window's two-state tween once on the tween runner; with no runner the run completes at once.</summary>
public static class UiFade
{
    public static void Run(BaseSimpleTween? tween, Action? onComplete)
    {
        if (tween == null || tween.IsDestroyed)
        {
            onComplete?.Invoke();
            return;
        }
        var motor = SimpleTweenMotor.Instance;
        if (motor != null)
        {
            motor.DoTween(tween, onComplete);
            return;
        }
        tween.Initialize();
        tween.Execute(1);
        tween.Dispose();
        onComplete?.Invoke();
    }
}
