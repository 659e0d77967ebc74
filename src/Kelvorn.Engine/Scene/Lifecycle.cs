/*
 * Moves behaviours through wake, enable, start, frame calls, disable and destroy, with flags on
 * the behaviour (Awoken, EnabledCalled, StartQueued, Started) recording which steps are done.
 * Creation, activation and Enabled changes lead to Enable, which queues an unstarted behaviour for
 * RunStarts; only started behaviours enter the three pass lists. Destroy marks and queues, and
 * FlushDestroyQueue does the teardown through DestroyNow. Exceptions from behaviour calls are
 * logged, so one failing behaviour does not stop the others.
 */
using Kelvorn.Engine.App;

namespace Kelvorn.Engine.Scene;

/// <summary>
/// Drives behaviours through their calls: wake-up at creation or activation, enable and disable,
/// start before the first frame call, the per-frame passes, and deferred destruction.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineHost _host;
    private readonly List<SceneObject> _constructing = new();
    private readonly List<Behaviour> _startQueue = new();
    /// <summary>
    /// The batch being started, moved out of _startQueue so that a Start call can queue more
    /// behaviours without changing the list under iteration.
    /// </summary>
    private readonly List<Behaviour> _startPass = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<object> _destroyPass = new();
    private readonly List<(double Due, SceneObject Obj)> _delayedDestroy = new();
    private readonly List<Behaviour> _focusList = new();
    private int _constructionDepth;

    private static readonly Action<Behaviour> CallUpdate = b => b.Update();
    private static readonly Action<Behaviour> CallFixed = b => b.FixedUpdate();
    private static readonly Action<Behaviour> CallLate = b => b.LateUpdate();
    private static readonly Action<Behaviour, Exception> OnError = (b, ex) => Log.Exception($"{b}", ex);

    /// <summary>
    /// The lambda returns a reference to the behaviour's own slot field, where the list stores its
    /// index, so Remove needs no search; -1 means not listed.
    /// </summary>
    public readonly BehaviourList UpdateList = new(b => ref b.UpdateSlot);
    public readonly BehaviourList FixedList = new(b => ref b.FixedSlot);
    public readonly BehaviourList LateList = new(b => ref b.LateSlot);

    public Lifecycle(EngineHost host) => _host = host;

    public int PendingDestroyCount => _destroyQueue.Count;

    // ---- creation and wake-up ----

    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        // Only the outermost construction wakes the batch. At depth 2, the first call leaves 1 and
        // returns; the second reaches 0 and goes on.
        if (--_constructionDepth > 0) return;
        if (_constructing.Count == 0) return;
        // Copied and cleared first, because an Awake below may construct more objects and refill
        // _constructing.
        var woken = _constructing.ToArray();
        _constructing.Clear();
        // Completed for the whole batch before any Awake, so wake-up code finds the objects built
        // with it already live.
        foreach (var o in woken)
        {
            o.Live = true;
            if (o.Transform.Parent == null && o.Scene == null) _host.Scenes.AddRoot(o);
        }
        foreach (var o in woken)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            WakeComponents(o);
        }
    }

    public void OnCreated(SceneObject o)
    {
        if (_constructionDepth > 0)
        {
            _constructing.Add(o);
            return;
        }
        o.Live = true;
        _host.Scenes.AddRoot(o);
    }

    public void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (b.CallFlags.Focus || b.CallFlags.Quit) _focusList.Add(b);
        if (!c.SceneObject.ActiveInHierarchy) return;
        Awake(b);
        if (b.Enabled && !b.IsDestroyRequested) Enable(b);
    }

    private void WakeComponents(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyRequested) continue;
            if (!b.Awoken)
            {
                if (b.CallFlags.Focus || b.CallFlags.Quit) _focusList.Add(b);
                Awake(b);
            }
            // Awake may have disabled the behaviour, deactivated the object or requested
            // destruction, so these conditions are tested after it.
            if (b.Enabled && !b.EnabledCalled && !b.IsDestroyRequested && o.ActiveInHierarchy) Enable(b);
        }
    }

    public void OnHierarchyActiveChanged(SceneObject o, bool active)
    {
        if (active)
        {
            WakeComponents(o);
            return;
        }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            if (b.EnabledCalled) Disable(b);
            // Deactivation ends the routines even of behaviours that were already disabled;
            // setting Enabled to false goes through OnEnabledChanged, which leaves routines
            // running.
            _host.RoutineRunner.StopOwnedBy(b);
        }
    }

    public void OnEnabledChanged(Behaviour b)
    {
        var o = b.SceneObject;
        // Before wake-up only the Enabled value changes; WakeComponents reads it later.
        if (!o.Live || !o.ActiveInHierarchy || !b.Awoken) return;
        if (b.Enabled && !b.EnabledCalled) Enable(b);
        else if (!b.Enabled && b.EnabledCalled) Disable(b);
    }

    private void Awake(Behaviour b)
    {
        if (b.Awoken) return;
        // Set before the call, so an Awake that throws or re-enters is not run a second time.
        b.Awoken = true;
        try { b.Awake(); }
        catch (Exception ex) { OnError(b, ex); }
    }

    private void Enable(Behaviour b)
    {
        // Set before OnEnable so that clearing Enabled inside it reaches Disable through
        // OnEnabledChanged; Disable resets the flag, which the check after the call detects.
        b.EnabledCalled = true;
        try { b.OnEnable(); }
        catch (Exception ex) { OnError(b, ex); }
        if (!b.EnabledCalled) return; // disabled itself
        if (!b.Started)
        {
            // A behaviour disabled and re-enabled before RunStarts is still in the queue, so
            // StartQueued prevents a second entry.
            if (!b.StartQueued) { b.StartQueued = true; _startQueue.Add(b); }
        }
        else AddToPasses(b);
    }

    private void Disable(Behaviour b)
    {
        // The flag and lists are updated before OnDisable, so pass calls stop even if OnDisable
        // throws.
        b.EnabledCalled = false;
        RemoveFromPasses(b);
        try { b.OnDisable(); }
        catch (Exception ex) { OnError(b, ex); }
    }

    private void AddToPasses(Behaviour b)
    {
        if (b.CallFlags.Update) UpdateList.Add(b);
        if (b.CallFlags.FixedUpdate) FixedList.Add(b);
        if (b.CallFlags.LateUpdate) LateList.Add(b);
    }

    private void RemoveFromPasses(Behaviour b)
    {
        UpdateList.Remove(b);
        FixedList.Remove(b);
        LateList.Remove(b);
    }

    // ---- passes ----

    /// <summary>Start for every behaviour enabled since the last pass; those started join the frame passes.</summary>
    public void RunStarts()
    {
        // Repeats until the queue is empty, so behaviours enabled by a Start call are started in
        // this same run.
        while (_startQueue.Count > 0)
        {
            _startPass.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startPass)
            {
                b.StartQueued = false;
                // A behaviour disabled since queuing is dropped here; StartQueued is already
                // reset, so a later Enable queues it again.
                if (b.Started || b.IsDestroyRequested || !b.EnabledCalled) continue;
                b.Started = true;
                try { b.Start(); }
                catch (Exception ex) { OnError(b, ex); }
                // A Start that threw still counts as started. If Start toggled Enabled, Enable may
                // have listed the behaviour already, and BehaviourList.Add ignores the repeat.
                if (b.EnabledCalled && !b.IsDestroyRequested) AddToPasses(b);
            }
            _startPass.Clear();
        }
    }

    public void RunUpdate() => UpdateList.ForEach(CallUpdate, OnError);

    public void RunFixedUpdate() => FixedList.ForEach(CallFixed, OnError);

    public void RunLateUpdate() => LateList.ForEach(CallLate, OnError);

    public void RaiseFocus(bool focused)
    {
        // Iterates a copy, since a handler may add or destroy behaviours and so change _focusList.
        foreach (var b in _focusList.ToArray())
        {
            if (!b.CallFlags.Focus || !b.IsActiveAndEnabled || b.IsDestroyRequested) continue;
            try { b.OnApplicationFocus(focused); }
            catch (Exception ex) { OnError(b, ex); }
        }
    }

    public void RaiseQuit()
    {
        foreach (var b in _focusList.ToArray())
        {
            // Unlike focus, quit also reaches disabled behaviours and those on inactive objects.
            if (!b.CallFlags.Quit || b.IsDestroyed) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception ex) { OnError(b, ex); }
        }
    }

    // ---- destruction ----

    public void Destroy(SceneObject o, float delay = 0)
    {
        if (o.IsDestroyed) return;
        if (delay > 0)
        {
            // The object stays unmarked until due: requested at 10 s with a delay of 2.5, it goes
            // in the first flush at or after 12.5 s.
            _delayedDestroy.Add((_host.Time.TimeSinceStart + delay, o));
            return;
        }
        if (o.IsDestroyRequested) return;
        MarkRequested(o);
        _destroyQueue.Add(o);
    }

    /// <summary>
    /// Whether some object or component is waiting in the destroy queue. Everything else that was asked
    /// to go is already disabled, so while this is false no enabled behaviour is destroy-requested.
    /// </summary>
    internal bool HasPendingDestroys => _destroyQueue.Count > 0 || _destroyPass.Count > 0;

    public void Destroy(Component c)
    {
        if (c.IsDestroyed || c._destroyRequested) return;
        c._destroyRequested = true;
        _destroyQueue.Add(c);
    }

    private static void MarkRequested(SceneObject o)
    {
        o.IsDestroyRequested = true;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkRequested(children[i].SceneObject);
    }

    public void FlushDestroyQueue()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = _host.Time.TimeSinceStart;
            // Runs backwards so that RemoveAt shifts only entries already visited. Due objects
            // enter _destroyQueue and are torn down by the loop below.
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due > now) continue;
                var o = _delayedDestroy[i].Obj;
                _delayedDestroy.RemoveAt(i);
                Destroy(o);
            }
        }
        // OnDisable and OnDestroy may request more destruction; those requests land in
        // _destroyQueue and are handled before this returns.
        while (_destroyQueue.Count > 0)
        {
            _destroyPass.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var item in _destroyPass)
            {
                if (item is SceneObject o) DestroyNow(o);
                else DestroyNow((Component)item);
            }
            _destroyPass.Clear();
        }
    }

    /// <summary>Tears down an object tree at once: disable, then destroy calls, then detach.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        MarkRequested(o);
        // Disables the whole tree before the first OnDestroy, so no OnDestroy runs while another
        // behaviour in the tree still awaits its OnDisable from this teardown.
        DisableTree(o);
        DestroyTree(o);
        o.Transform.DetachForDestroy();
    }

    private void DisableTree(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { EnabledCalled: true } b) Disable(b);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].SceneObject);
    }

    private void DestroyTree(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
        o.IsDestroyed = true;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].SceneObject);
    }

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour { EnabledCalled: true } b) Disable(b);
        FinishComponent(c);
        c.SceneObject.RemoveComponentNow(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.StartQueued) { _startQueue.Remove(b); b.StartQueued = false; }
            _host.RoutineRunner.StopOwnedBy(b);
            // OnDestroy pairs with Awake: a behaviour that was not woken skips it.
            if (b.Awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception ex) { OnError(b, ex); }
            }
            _focusList.Remove(b);
        }
        // Set after OnDestroy, which therefore still sees IsDestroyed as false, and before
        // OnDetached, which sees true.
        c.IsDestroyed = true;
        try { c.OnDetached(); }
        catch (Exception ex) { Log.Exception($"{c}", ex); }
    }
}
