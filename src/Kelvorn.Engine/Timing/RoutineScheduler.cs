using System.Collections;

namespace Kelvorn.Engine.Timing;

/// <summary>Routines grouped by a tag that can be paused, resumed and stopped together.</summary>
public sealed class RoutineScheduler
{
    private readonly RoutineRunner _runner;

    internal RoutineScheduler(RoutineRunner runner) => _runner = runner;

    public Routine Start(string tag, IEnumerator routine) => _runner.Start(routine, null, tag);

    public void Pause(string tag) => _runner.PauseTagged(tag);

    public void Resume(string tag) => _runner.ResumeTagged(tag);

    public void StopAll(string tag) => _runner.StopTagged(tag);

    public bool IsRunning(string tag) => _runner.AnyRunning(tag);
}
