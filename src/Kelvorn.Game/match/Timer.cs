/*
 * Counts a round down on a HUD label through a tagged routine. Initialize stores and shows the
 * length, RequestTimer rewinds to it and starts Tick, and ResetComponent stops the routine and
 * clears the running flag. Initialize has to come first, since the rewind copies totalSeconds.
 */
using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Match;

/// <summary>The HUD's round countdown in whole seconds; at 0 it stops ticking and stays running until reset.</summary>
public class Timer : Behaviour
{
    public const string RoutineTag = "timer";

    public SceneObject? root;
    public Label? timerText;
    public float totalSeconds;
    public float seconds;
    private bool running;

    public bool Running => running;

    public void Initialize(float value)
    {
        root?.SetActive(true);
        totalSeconds = value;
        Show(value);
    }

    public void RequestTimer()
    {
        if (running)
        {
            Log.Write("timer already running");
            return;
        }
        ResetComponent();
        running = true;
        Host.RoutineRunner.Start(Tick(), this, RoutineTag);
    }

    private System.Collections.IEnumerator Tick()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            // The wait comes first, so the full length stays visible for a second: from 3 the
            // label reads 3, 2, 1, 0 and the routine ends. The running flag is left set.
            seconds -= 1f;
            Show(seconds);
            if (seconds <= 0) yield break;
        }
    }

    public void ResetComponent()
    {
        Host.RoutineRunner.StopTagged(RoutineTag);
        running = false;
        seconds = totalSeconds;
        Show(totalSeconds);
    }

    private void Show(float value)
    {
        if (timerText == null) return;
        timerText.SceneObject.SetActive(true);
        timerText.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
