using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>Fades a canvas group between maxAlpha (closed) and 1 (open).</summary>
public class CanvasGroupTween : BaseSimpleTween
{
    public bool openned;
    public CanvasGroup? image;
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

    protected override void Awake()
    {
        if (image != null) return;
        image = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        image.Alpha = 0;
    }

    public override void Initialize() => OnInitializeEvent.Invoke();

    public override void Execute(float normalizedValue)
    {
        // Clamped, so the last step of a run ends exactly on the end value.
        float n = Math.Clamp(normalizedValue, 0, 1);
        SetAlpha(openned ? maxAlpha * n - (n - 1) : n - (n - 1) * maxAlpha);
    }

    public override void Dispose()
    {
        bool wasOpen = openned;
        openned = !openned;
        (wasOpen ? OnCloseEvent : OnOpenEvent).Invoke();
    }

    public void SetAlpha(float alphaAmount)
    {
        if (image != null) image.Alpha = alphaAmount;
    }
}
