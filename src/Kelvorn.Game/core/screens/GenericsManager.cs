using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.Core.Screens;

/// <summary>The loading overlay shown while a request runs, and the scene-transition fade.</summary>
public class GenericsManager : Singleton<GenericsManager>
{
    public const float TransactionTime = 0.5f;

    public AlphaTween? sceneTransactionTween;
    public SceneObject? loadingObject;

    public void EnableLoading(bool arg)
    {
        if (loadingObject == null || loadingObject.IsDestroyed) return;
        loadingObject.SetActive(arg);
        if (arg) loadingObject.Transform.SetAsLastSibling();
    }

    /// <summary>Fades the full-screen overlay in when hidden, out when shown, then calls back.</summary>
    public void Transaction(Action? OnComplete)
    {
        var motor = SimpleTweenMotor.Instance;
        if (sceneTransactionTween == null || motor == null)
        {
            OnComplete?.Invoke();
            return;
        }
        sceneTransactionTween.SceneObject.Transform.SetAsLastSibling();
        motor.DoTween(sceneTransactionTween, OnComplete, TransactionTime);
    }
}
