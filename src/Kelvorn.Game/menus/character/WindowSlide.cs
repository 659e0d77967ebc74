using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.Menus.Character;

/// <summary>Runs a window's slide on the scene's tween runner, or toggles it at once where there is none.</summary>
public static class WindowSlide
{
    public static void Toggle(MovementTween? tween, Action? done)
    {
        if (tween == null)
        {
            done?.Invoke();
            return;
        }
        tween.SceneObject.Transform.SetAsLastSibling();
        var motor = SimpleTweenMotor.Instance;
        if (motor == null)
        {
            tween.Initialize();
            tween.Execute(1);
            tween.Dispose();
            done?.Invoke();
            return;
        }
        motor.DoTween(tween, done);
    }
}
