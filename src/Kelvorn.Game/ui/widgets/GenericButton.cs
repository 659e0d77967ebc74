/*
 * An image button that passes taps to a replaceable callback and shows its highlight through the
 * image's alpha. Dispose hides and dims it for reuse; Configure shows it again without touching
 * the alpha, so it reappears dimmed.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>An image button of a dynamic button row.</summary>
public class GenericButton : Behaviour
{
    public const float DimAlpha = 0.5f;

    public Image? backgroundImage;
    public Button? button;
    public Action? OnClickEvent;

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    public void Configure(Sprite? sprite)
    {
        if (backgroundImage != null) backgroundImage.Sprite = sprite;
        SceneObject.SetActive(true);
    }

    public void Dispose()
    {
        SceneObject.SetActive(false);
        SetAlpha(false);
    }

    public void OnClick() => OnClickEvent?.Invoke();

    public void SetAlpha(bool arg)
    {
        if (backgroundImage == null) return;
        var c = backgroundImage.Color;
        // Only the alpha changes, so the image keeps its tint.
        backgroundImage.Color = c with { A = arg ? 1f : DimAlpha };
    }
}
