/*
 * Drives iterator-based routines: Start runs a body to its first yield, Tick resumes those whose
 * wait is over, and EndOfFrame resumes those parked until then. All three go through Advance,
 * which calls MoveNext and turns the yielded value into the wait that Ready later tests. Ending a
 * routine only flags and counts it; its entry stays in _routines until Compact at the end of Tick,
 * so a loop over that list survives routines ending inside it. GameTime.BeginFrame must come
 * before each Tick, because the frame number decides who may resume.
 */
using System.Collections;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Timing;

/// <summary>
/// Runs every routine of a host. A routine runs to its first wait when started, then resumes in the
/// routine pass of the frame its wait ends in (never the same frame it waited in), or after drawing
/// for an end-of-frame wait.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameTime _time;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly Dictionary<Behaviour, List<Routine>> _owned = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Ended routines still sitting in _routines; RunningCount subtracts them, so paused routines
    /// count as running.
    /// </summary>
    private int _ended;

    internal RoutineRunner(GameTime time) => _time = time;

    public int RunningCount => _routines.Count - _ended;

    public Routine Start(IEnumerator body, Behaviour? owner, string? tag)
    {
        var r = new Routine(body, owner, tag) { Runner = this };
        if (owner != null)
        {
            // A refused routine is returned already ended and enters no list, so _ended stays
            // untouched.
            if (owner.IsDestroyRequested || !owner.SceneObject.ActiveInHierarchy)
            {
                Log.Write($"Routine not started: '{owner.SceneObject.Name}' is inactive or destroyed.");
                r.IsRunning = false;
                return r;
            }
            if (!_owned.TryGetValue(owner, out var list)) _owned[owner] = list = new List<Routine>(2);
            list.Add(r);
        }
        // Listed before its first step, since a body that finishes at once is counted in _ended
        // and needs an entry to match.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopRoutine(Routine r)
    {
        if (!r.IsRunning) return;
        End(r);
    }

    public void StopOwnedBy(Behaviour owner)
    {
        if (!_owned.TryGetValue(owner, out var list)) return;
        // Dropping the entry first, with keepOwnerList, keeps End from removing items from the
        // list being enumerated.
        _owned.Remove(owner);
        foreach (var r in list) if (r.IsRunning) End(r, keepOwnerList: true);
    }

    public void StopTagged(string tag)
    {
        foreach (var r in _routines) if (r.IsRunning && r.Tag == tag) End(r);
    }

    public void PauseTagged(string tag)
    {
        foreach (var r in _routines)
        {
            if (!r.IsRunning || r.Tag != tag || r.IsPaused) continue;
            r.IsPaused = true;
            r.PausedAtScaled = _time.TimeSinceStart;
            r.PausedAtReal = _time.RealtimeSinceStartup;
        }
    }

    public void ResumeTagged(string tag)
    {
        foreach (var r in _routines)
        {
            if (!r.IsRunning || r.Tag != tag || !r.IsPaused) continue;
            // Example: due at 10, paused at 8 and resumed at 20, the wait moves to 22, so the 2
            // seconds left still have to pass.
            r.IsPaused = false;
            // Time spent paused does not count towards a wait.
            if (r.Kind == Routine.WaitKind.Scaled) r.ResumeAt += _time.TimeSinceStart - r.PausedAtScaled;
            else if (r.Kind == Routine.WaitKind.Real) r.ResumeAt += _time.RealtimeSinceStartup - r.PausedAtReal;
        }
    }

    public bool AnyRunning(string tag)
    {
        foreach (var r in _routines) if (r.IsRunning && r.Tag == tag) return true;
        return false;
    }

    /// <summary>The routine pass of a frame.</summary>
    internal void Tick()
    {
        // Routines started during the pass land beyond n and are left for a later frame.
        int n = _routines.Count;
        int frame = _time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            // The frame check makes even a zero-second wait last until the next frame.
            if (!r.IsRunning || r.IsPaused || r.YieldFrame == frame) continue;
            if (r.Owner != null && r.Owner.IsDestroyRequested) { End(r); continue; }
            if (Ready(r)) Advance(r);
        }
        // With 33 ended, a list of 60 is compacted but one of 70 is not, which spares small or
        // mostly live lists the sweep.
        if (_ended > 32 && _ended > _routines.Count / 2) Compact();
    }

    /// <summary>Resumes the routines waiting for the end of this frame.</summary>
    internal void EndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Works on a copy, so a routine that yields end-of-frame again, or is paused, queues for
        // the next call instead of this one.
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var r in batch)
        {
            if (!r.IsRunning) continue;
            if (r.IsPaused) { _endOfFrame.Add(r); continue; }
            Advance(r);
        }
    }

    private bool Ready(Routine r)
    {
        switch (r.Kind)
        {
            case Routine.WaitKind.NextFrame: return true;
            case Routine.WaitKind.Scaled: return _time.TimeSinceStart >= r.ResumeAt;
            case Routine.WaitKind.Real: return _time.RealtimeSinceStartup >= r.ResumeAt;
            case Routine.WaitKind.Until: return SafeCondition(r) == true;
            case Routine.WaitKind.While: return SafeCondition(r) == false;
            case Routine.WaitKind.Routine: return r.Inner == null || !r.Inner.IsRunning;
            // End-of-frame waits land here, so Tick leaves them to EndOfFrame.
            default: return false;
        }
    }

    private bool? SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception ex)
        {
            Log.Exception("Routine wait condition", ex);
            End(r);
            // Null equals neither true nor false, so Ready reports both Until and While as not
            // ready.
            return null;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception ex)
        {
            Log.Exception($"Routine of {(object?)r.Owner ?? r.Tag ?? "host"}", ex);
            more = false;
        }
        // Tested before more, because End has already counted this routine and a second call would
        // count it twice.
        if (!r.IsRunning) return; // stopped itself
        if (!more) { End(r); return; }

        r.YieldFrame = _time.FrameCount;
        r.Condition = null;
        r.Inner = null;
        switch (r.Body.Current)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame; break;
            case WaitForSeconds s:
                r.Kind = Routine.WaitKind.Scaled; r.ResumeAt = _time.TimeSinceStart + s.Duration; break;
            case WaitForRealSeconds s:
                r.Kind = Routine.WaitKind.Real; r.ResumeAt = _time.RealtimeSinceStartup + s.Duration; break;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame; _endOfFrame.Add(r); break;
            case WaitUntil u:
                r.Kind = Routine.WaitKind.Until; r.Condition = u.Condition; break;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.While; r.Condition = w.Condition; break;
            case Routine other:
                r.Kind = Routine.WaitKind.Routine; r.Inner = other; break;
            case IEnumerator nested:
                r.Kind = Routine.WaitKind.Routine;
                // Has no owner but shares the tag, so tag-wide pause and stop reach it; otherwise
                // it ends through the outer routine's Inner.
                r.Inner = Start(nested, null, r.Tag);
                break;
            default:
                r.Kind = Routine.WaitKind.NextFrame; break;
        }
    }

    private void End(Routine r, bool keepOwnerList = false)
    {
        r.IsRunning = false;
        // Stopping a waiting routine also stops the one it waits for, down the whole chain.
        r.Inner?.Stop();
        _ended++;
        if (!keepOwnerList && r.Owner != null && _owned.TryGetValue(r.Owner, out var list))
        {
            list.Remove(r);
            if (list.Count == 0) _owned.Remove(r.Owner);
        }
    }

    private void Compact()
    {
        _routines.RemoveAll(r => !r.IsRunning);
        _ended = 0;
    }
}
