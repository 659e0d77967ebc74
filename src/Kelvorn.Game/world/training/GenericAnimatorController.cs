using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Animation;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// Plays named triggers on a simple figure and runs one pending action when the animation raises the
/// matching alert; other alerts are ignored.
/// </summary>
public class GenericAnimatorController : Behaviour
{
    public AlertObservers? alertObservers;
    public (string alert, Action action)? OnAlertEvent;

    /// <summary>The last trigger set; the figure's look reads it.</summary>
    public string LastTrigger { get; private set; } = "";

    /// <summary>Raised with each trigger, so the figure can play it.</summary>
    public Action<string>? OnTrigger;

    protected override void Awake()
    {
        alertObservers ??= GetComponent<AlertObservers>();
        if (alertObservers != null) alertObservers.OnAlertEvent = OnAlert;
    }

    public void PlayAnimation(string trigger)
    {
        LastTrigger = trigger;
        OnTrigger?.Invoke(trigger);
    }

    public void PlayAnimation(string trigger, (string alert, Action action) onAlert)
    {
        OnAlertEvent = onAlert;
        PlayAnimation(trigger);
    }

    public void OnAlert(string data)
    {
        if (OnAlertEvent is not { } pending || pending.alert != data) return;
        OnAlertEvent = null;
        pending.action();
    }
}
