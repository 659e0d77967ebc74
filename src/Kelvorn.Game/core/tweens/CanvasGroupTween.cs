using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>
/// Fades a canvas group between maxAlpha (closed) and 1 (open). A group on its way out, or out, lets
/// touches through to what lies below it; it takes them again when a run opens it, so a window that
/// faded away never stands invisible over the screen and a closing one is not tapped again.
/// </summary>
public class CanvasGroupTween : BaseFadeTween
{
    public CanvasGroup? image;

    // Whether this tween switched the group's touches off when it closed it (and so gives them back).
    private bool _released;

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

    public override void Initialize()
    {
        if (image is { IsDestroyed: false })
        {
            if (openned && image.BlocksRaycasts)
            {
                image.BlocksRaycasts = false;
                _released = true;
            }
            else if (!openned && _released)
            {
                // Opening again: what this fade took away comes back as the group appears.
                image.BlocksRaycasts = true;
                _released = false;
            }
        }
        base.Initialize();
    }
}
