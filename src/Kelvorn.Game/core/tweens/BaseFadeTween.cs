using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>
/// What the fades share: the open state, the far-end alpha and the three event lists. Each run flips
/// the state and raises the close event when it was open, the open event otherwise.
/// </summary>
public abstract class BaseFadeTween : BaseSimpleTween
{
    public bool openned;
    public float maxAlpha = 0.5f;
    public readonly UiEvent OnOpenEvent = new();
    public readonly UiEvent OnCloseEvent = new();
    public readonly UiEvent OnInitializeEvent = new();

    public float MaxAlpha
    {
        get => maxAlpha;
        set => maxAlpha = value;
    }

    public bool Openned
    {
        get => openned;
        set => openned = value;
    }

    public override void Initialize() => OnInitializeEvent.Invoke();

    public override void Execute(float normalizedValue)
    {
        // Clamped, so the last step of a run ends exactly on the end value.
        float n = Math.Clamp(normalizedValue, 0, 1);
        SetAlpha(AlphaAt(n));
    }

    /// <summary>The alpha at progress n of a run from the current state.</summary>
    protected virtual float AlphaAt(float n) => openned ? maxAlpha - maxAlpha * n : maxAlpha * n;

    public override void Dispose()
    {
        bool wasOpen = openned;
        openned = !openned;
        (wasOpen ? OnCloseEvent : OnOpenEvent).Invoke();
    }

    /// <summary>Writes the alpha at once, outside any run.</summary>
    public abstract void SetAlpha(float alphaAmount);
}
