/*
 * Sets the alpha of the assigned image, or of the one Awake finds on the same object.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>Sets an image's alpha from animation events.</summary>
public class ImageFadeObject : Behaviour
{
    public Image? image;

    protected override void Awake() => image ??= GetComponent<Image>();

    public void onFade(float amount)
    {
        // Starts from white, so a tint set before is lost.
        if (image != null) image.Color = Color.White with { A = amount };
    }
}
