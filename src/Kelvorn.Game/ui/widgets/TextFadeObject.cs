/*
 * Lets an animation set a label's alpha through onFade.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>Fades its label from animation events.</summary>
public class TextFadeObject : Behaviour
{
    public Label? text;

    protected override void Awake() => text ??= SceneObject.GetComponent<Label>();

    public void onFade(float amount)
    {
        // The color is rebuilt from white, so a tint set on the label is replaced.
        if (text != null) text.Color = Color.White with { A = amount };
    }
}
