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

    /// <summary>
    /// Brings a two-state fade to the open (or closed) end: a run already going is let finish first, a fade
    /// already at that end is left as it is and the completion runs at once. A second tap on a button that
    /// opens or closes a screen therefore never turns the screen back the other way.
    /// </summary>
    public static void Toward(BaseFadeTween? tween, bool open, Action? onComplete)
    {
        if (tween == null || tween.IsDestroyed)
        {
            onComplete?.Invoke();
            return;
        }
        var motor = SimpleTweenMotor.Instance;
        if (motor != null && motor.IsRunning(tween))
        {
            motor.DoTween(tween, () => Toward(tween, open, onComplete));
            return;
        }
        if (tween.Openned == open)
        {
            onComplete?.Invoke();
            return;
        }
        Run(tween, onComplete);
    }
}
