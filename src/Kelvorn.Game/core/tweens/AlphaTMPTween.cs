using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>Fades a text label between alpha 0 (closed) and maxAlpha (open).</summary>
public class AlphaTMPTween : BaseSimpleTween
{
    public bool openned;
    public Label? text;
    public float maxAlpha = 0.5f;
    public readonly UiEvent OnOpenEvent = new();
    public readonly UiEvent OnCloseEvent = new();
    public readonly UiEvent OnInitializeEvent = new();

    public float MaxAlpha => maxAlpha;

    public override void Initialize() => OnInitializeEvent.Invoke();

    public override void Execute(float normalizedValue)
    {
        // Clamped, so the last step of a run ends exactly on the end value.
        float n = Math.Clamp(normalizedValue, 0, 1);
        SetAlpha(openned ? maxAlpha - maxAlpha * n : maxAlpha * n);
    }

    public override void Dispose()
    {
        bool wasOpen = openned;
        openned = !openned;
        (wasOpen ? OnCloseEvent : OnOpenEvent).Invoke();
    }

    public void SetAlpha(float alphaAmount)
    {
        if (text != null) text.Color = text.Color with { A = alphaAmount };
    }
}
