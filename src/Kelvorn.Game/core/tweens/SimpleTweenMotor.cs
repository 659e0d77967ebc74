using System.Collections;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>
/// Drives tweens frame by frame: a single run, or a queue of tweens run one after another. The start
/// and the first step of a run happen inside the call that starts it.
/// </summary>
public class SimpleTweenMotor : Singleton<SimpleTweenMotor>
{
    public readonly Queue<BaseSimpleTween> queue = new();
    public float timeOfTravel = 1f;
    public float defaultTimeToTravel = -1f;

    /// <summary>Setting it remembers the current value, restored at the end of the next queued run.</summary>
    public float TimeToTravel
    {
        get => timeOfTravel;
        set
        {
            defaultTimeToTravel = timeOfTravel;
            timeOfTravel = value;
        }
    }

    public void DoTween(BaseSimpleTween tween, Action? onComplete) => DoTween(tween, onComplete, -1f);

    public void DoTween(BaseSimpleTween tween, Action? onComplete, float timeOfTravel)
    {
        StartRoutine(Run(tween, onComplete, timeOfTravel));
    }

    public void DoTween(List<BaseSimpleTween> tweens, Action? onComplete)
    {
        foreach (var t in tweens) queue.Enqueue(t);
        ContinueQueue(onComplete);
    }

    private void ContinueQueue(Action? onComplete)
    {
        if (queue.Count > 0)
        {
            var next = queue.Dequeue();
            DoTween(next, () => ContinueQueue(onComplete), -1f);
            return;
        }
        onComplete?.Invoke();
        if (defaultTimeToTravel != -1f)
        {
            timeOfTravel = defaultTimeToTravel;
            defaultTimeToTravel = -1f;
        }
    }

    private IEnumerator Run(BaseSimpleTween tween, Action? onComplete, float duration)
    {
        float currentTime = 0;
        float t = duration == -1f ? timeOfTravel : duration;
        tween.Initialize();
        while (currentTime <= t)
        {
            currentTime += Host.Time.DeltaTime;
            tween.Execute(currentTime / t);
            yield return null;
        }
        tween.Dispose();
        onComplete?.Invoke();
    }
}
