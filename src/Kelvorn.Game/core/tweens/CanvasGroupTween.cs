using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>Fades a canvas group between maxAlpha (closed) and 1 (open).</summary>
public class CanvasGroupTween : BaseFadeTween
{
    public CanvasGroup? image;

    protected override void Awake()
    {
        if (image != null) return;
        image = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        image.Alpha = 0;
    }

    protected override float AlphaAt(float n) => openned ? maxAlpha * n - (n - 1) : n - (n - 1) * maxAlpha;

    public override void SetAlpha(float alphaAmount)
    {
        if (image != null) image.Alpha = alphaAmount;
    }
}
