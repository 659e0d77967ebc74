using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>Fades a text label between alpha 0 (closed) and maxAlpha (open).</summary>
public class AlphaTMPTween : BaseFadeTween
{
    public Label? text;

    public override void SetAlpha(float alphaAmount)
    {
        if (text != null) text.Color = text.Color with { A = alphaAmount };
    }
}
