using System.Collections;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>
/// Drives tweens frame by frame: a single run, or a queue of tweens run one after another. The start
/// and the first step of a run happen inside the call that starts it.
/// </summary>
public class SimpleTweenMotor : Singleton<SimpleTweenMotor>
{
    public readonly Queue<BaseSimpleTween> queue = new();

    // Runs in progress, with the completions of requests that arrived while they ran.
    private readonly Dictionary<BaseSimpleTween, List<Action?>> _running = new(ReferenceEqualityComparer.Instance);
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

    /// <summary>
    /// One run of the tween. A tween already running is not run a second time: the request joins the
    /// run in progress and its completion is called when that run ends, so asking twice to open a
    /// window opens it once instead of opening and closing it.
    /// </summary>
    public void DoTween(BaseSimpleTween tween, Action? onComplete, float timeOfTravel)
    {
        if (_running.TryGetValue(tween, out var waiting))
        {
            waiting.Add(onComplete);
            return;
        }
        _running[tween] = new List<Action?>();
        StartRoutine(Run(tween, onComplete, timeOfTravel));
    }

    /// <summary>Whether a run of the tween is going.</summary>
    public bool IsRunning(BaseSimpleTween tween) => _running.ContainsKey(tween);

    // Its routines end when it is switched off, and so do the runs they drove.
    protected override void OnDisable() => _running.Clear();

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

    private int _runs;
    private double _runsSince;

    /// <summary>
    /// Game seconds during which at least one run was going: the waits the screens script through this motor
    /// (runs side by side count once).
    /// </summary>
    public double ScriptedSeconds => _runs > 0 ? _scripted + Host.Time.TimeSinceStart - _runsSince : _scripted;

    private double _scripted;

    private IEnumerator Run(BaseSimpleTween tween, Action? onComplete, float duration)
    {
        if (_runs++ == 0) _runsSince = Host.Time.TimeSinceStart;
        try
        {
            var steps = Steps(tween, onComplete, duration);
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            if (--_runs == 0) _scripted += Host.Time.TimeSinceStart - _runsSince;
        }
    }

    private IEnumerator Steps(BaseSimpleTween tween, Action? onComplete, float duration)
    {
        float currentTime = 0;
        float t = duration == -1f ? timeOfTravel : duration;
        try { tween.Initialize(); }
        catch { _running.Remove(tween); throw; }
        while (currentTime <= t)
        {
            currentTime += Host.Time.DeltaTime;
            tween.Execute(currentTime / t);
            yield return null;
        }
        tween.Dispose();
        _running.Remove(tween, out var joined);
        onComplete?.Invoke();
        if (joined != null)
            foreach (var more in joined) more?.Invoke();
    }
}
