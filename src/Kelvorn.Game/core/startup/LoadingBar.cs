using System.Collections;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Startup;

/// <summary>A progress bar: set by amount (its rect's width) on the start-up screen, or filled over a time in the match.</summary>
public class LoadingBar : Kelvorn.Engine.Scene.Behaviour
{
    public const float FullWidth = 245f;
    public const float Height = 5f;

    public Image? bar_image;
    public Label? loading_text;
    public float fillamount;
    public RectTransform? barRect;

    protected override void Start() => barRect ??= bar_image?.RectTransform;

    /// <summary>Sizes the bar to loadingPercent × 245 by 5 layout units.</summary>
    public void SetAmount(float loadingPercent)
    {
        barRect ??= bar_image?.RectTransform;
        if (barRect == null) return;
        barRect.SetSizeWithCurrentAnchors(0, loadingPercent * FullWidth);
        barRect.SetSizeWithCurrentAnchors(1, Height);
    }

    /// <summary>
    /// Starts a fill. It is not tied to the bar's active state: a fill that ends hides the bar, and a
    /// second fill started meanwhile must still reach its own completion. It ends with the bar's object.
    /// </summary>
    public Routine? Initialize(float timeOfTravel, Action? onComplete)
        => bar_image == null ? null : Host.RoutineRunner.Start(LerpObject(timeOfTravel, bar_image, onComplete), null, null);

    /// <summary>Raises the image's fill from about 0 to 1 over the time, then calls back once.</summary>
    public IEnumerator LerpObject(float timeOfTravel, Image bar, Action? onComplete)
    {
        float elapsed = 0;
        while (elapsed <= timeOfTravel)
        {
            if (IsDestroyed || bar.IsDestroyed) yield break;
            elapsed += Host.Time.DeltaTime;
            bar.FillAmount = timeOfTravel > 0 ? elapsed / timeOfTravel : 1;
            yield return null;
        }
        onComplete?.Invoke();
    }
}
