/*
 * Supplies the image side of a fade: BaseFadeTween works out each step's alpha and SetAlpha writes
 * it, leaving the image's other colour channels alone.
 */
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>Fades an image between alpha 0 (closed) and maxAlpha (open).</summary>
public class AlphaTween : BaseFadeTween
{
    public Image? image;

    protected override void Awake() => image ??= GetComponent<Image>();

    public void Configure(float maxAlpha, Action? OnOpenEvent, Action? OnCloseEvent)
    {
        this.maxAlpha = maxAlpha;
        // Adds to the listeners already there; null leaves the event untouched.
        if (OnOpenEvent != null) this.OnOpenEvent.AddListener(OnOpenEvent);
        if (OnCloseEvent != null) this.OnCloseEvent.AddListener(OnCloseEvent);
    }

    public override void SetAlpha(float alphaAmount)
    {
        if (image != null) image.Color = image.Color with { A = alphaAmount };
    }
}
