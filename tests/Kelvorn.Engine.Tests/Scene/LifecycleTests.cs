/*
 * Pins down when behaviours are called and when objects really go: waking, starting, updating,
 * disabling, destroying, scene loads and focus. Recorder components write "label.Call" lines into
 * a journal list, and the tests compare that list with the exact sequence expected. Time moves
 * only through host.Step, so whatever is in the journal before a step came straight from the call
 * that caused it. Several tests clear the journal, or attach it late, to leave out calls from the
 * setup.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Scene;

public class LifecycleTests
{
    private static (EngineHost host, List<string> journal) NewHost() => (new EngineHost(), new List<string>());

    /// <summary>
    /// Label, journal and hooks are set inside the factory, before the object is woken by
    /// Instantiate. That is why Awake is already recorded under the right label and an OnAwake hook
    /// can fire.
    /// </summary>
    private static Template RecorderTemplate(string label, List<string> journal, Action<Recorder>? configure = null) =>
        new(label, () =>
        {
            var o = new SceneObject(label);
            var r = o.AddComponent<Recorder>();
            r.Label = label;
            r.Journal = journal;
            configure?.Invoke(r);
            return o;
        });

    /// <summary>
    /// Each expected list has three parts split by "|": the calls during instantiation, during the
    /// first frame and during the second. A part may be empty: in "destroy-in-update" nothing
    /// follows the last bar, because the object is gone. Start appears once, in the first frame in
    /// which the behaviour is enabled.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        // A plain instantiation, then two frames at the fixed step length.
        yield return new object[] { "plain", new[]
        {
            "a.Awake", "a.OnEnable", "|",
            "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "|",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
        } };
        // Instantiating another object inside Awake wakes it before Instantiate returns; it was
        // enabled first, so it starts and updates first.
        yield return new object[] { "spawn-in-awake", new[]
        {
            "a.Awake", "b.Awake", "b.OnEnable", "a.OnEnable", "|",
            "b.Start", "a.Start", "b.FixedUpdate", "a.FixedUpdate", "b.Update", "a.Update", "b.LateUpdate", "a.LateUpdate", "|",
            "b.FixedUpdate", "a.FixedUpdate", "b.Update", "a.Update", "b.LateUpdate", "a.LateUpdate",
        } };
        // Destroying itself in Update: no late call that frame, torn down at the end of it.
        yield return new object[] { "destroy-in-update", new[]
        {
            "a.Awake", "a.OnEnable", "|",
            "a.Start", "a.FixedUpdate", "a.Update", "a.OnDisable", "a.OnDestroy", "|",
        } };
        // Disabled before its first frame: no Start until enabled again.
        yield return new object[] { "disable-before-first-frame", new[]
        {
            "a.Awake", "a.OnEnable", "a.OnDisable", "|",
            "|",
            "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
        } };
        // A duplicate that destroys itself in Awake never starts.
        yield return new object[] { "destroy-in-awake", new[]
        {
            "a.Awake", "|", "a.OnDestroy", "|",
        } };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void CallsComeInLifecycleOrder(string scenario, string[] expected)
    {
        var (host, journal) = NewHost();
        // The host came out of a tuple, so it needs its own using declaration to be disposed at
        // the end.
        using var _ = host;
        var b = RecorderTemplate("b", journal);
        Recorder? a = null;
        var template = RecorderTemplate("a", journal, r =>
        {
            if (scenario == "spawn-in-awake") r.OnAwake = _ => host.Instantiate(b, Vector2.Zero);
            if (scenario == "destroy-in-update") r.OnUpdate = self => SceneObject.Destroy(self.SceneObject);
            if (scenario == "destroy-in-awake") r.OnAwake = self => SceneObject.Destroy(self.SceneObject);
        });
        // Instantiate returns after Awake, and destruction is deferred, so the component can be
        // fetched even when the object asked to be destroyed while waking.
        a = host.Instantiate(template, Vector2.Zero).GetComponent<Recorder>();

        if (scenario == "disable-before-first-frame")
        {
            a!.Enabled = false;
            journal.Add("|");
            // This frame must add nothing, which gives the two bars in a row; the missed Start
            // comes in the next frame, after OnEnable.
            host.Step(0.02f);
            journal.Add("|");
            a.Enabled = true;
            host.Step(0.02f);
        }
        else if (scenario == "destroy-in-awake")
        {
            journal.Add("|");
            // The queued destruction runs in this frame and records only OnDestroy. OnDisable is
            // absent because the behaviour was never enabled.
            host.Step(0.02f);
            journal.Add("|");
            host.Step(0.02f);
            Assert.True(a!.SceneObject.IsDestroyed);
        }
        else
        {
            journal.Add("|");
            host.Step(0.02f);
            journal.Add("|");
            host.Step(0.02f);
        }
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void KeptObjectsSurviveASingleSceneLoadAndOthersAreDestroyed()
    {
        using var host = new EngineHost();
        var journal = new List<string>();
        host.Scenes.Register("first", _ => { });
        // Registered second, which gives it the build index 1 checked at the end.
        host.Scenes.Register("second", _ =>
        {
            // The recorder is passed in ready-made because Awake runs as it is added to an active
            // object; setting the label afterwards would be too late for that entry.
            new SceneObject("fresh").AddComponent(new Recorder { Label = "fresh", Journal = journal });
        });

        var kept = host.Instantiate(RecorderTemplate("kept", journal), Vector2.Zero);
        SceneObject.KeepAcrossLoads(kept);
        var local = host.Instantiate(RecorderTemplate("local", journal), Vector2.Zero);
        host.Step(0.02f);
        // Drops the calls from before the load, so the checks below see only what the load and its
        // frame caused.
        journal.Clear();

        string? loaded = null;
        host.Scenes.Load("second", s => loaded = s.Name);
        host.Step(0.02f);

        Assert.Equal("second", loaded);
        Assert.True(local.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Contains("local.OnDestroy", journal);
        Assert.DoesNotContain("kept.OnDestroy", journal);
        // The new scene's object is woken within the loading step but not started or updated in
        // it.
        Assert.Equal(new[] { "fresh.Awake", "fresh.OnEnable" }, journal.Where(j => j.StartsWith("fresh")));
        // Objects of the active scene are listed before kept ones, although the kept one is older.
        Assert.Equal(new[] { "fresh", "kept" }, host.Scenes.FindAllActive<Recorder>().Select(r => r.Label));
        Assert.Equal("second", host.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void UnknownSceneFailsWithAMessageAndChangesNothing()
    {
        using var host = new EngineHost();
        var obj = new SceneObject("stays");
        string? failure = null;
        host.Scenes.Load("nowhere", onFailed: m => failure = m);
        // Appends to the first message, so a single string shows that both the unknown name and
        // the unknown index were reported.
        host.Scenes.Load(7, onFailed: m => failure += " | " + m);
        host.Step(0.02f);
        Assert.Contains("nowhere", failure);
        Assert.Contains("7", failure);
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void DestroyIsDeferredAndLaterCallsAreHarmless()
    {
        using var host = new EngineHost();
        var journal = new List<string>();
        var parent = host.Instantiate(RecorderTemplate("p", journal), Vector2.Zero);
        // The child hangs under the parent, so one destroy request on the parent has to cover
        // both.
        var child = host.Instantiate(RecorderTemplate("c", journal), Vector2.Zero, 0, parent.Transform);
        host.Step(0.02f);

        SceneObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);           // still there until the frame ends
        Assert.True(child.IsDestroyRequested);      // but already out of the passes
        // Searches already pass over objects whose destruction is only requested.
        Assert.Null(SceneObject.FindFirstActive<Recorder>());
        journal.Clear();
        host.Step(0.02f);

        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.DoesNotContain("p.Update", journal);
        // The whole tree is disabled first and then destroyed, parent before child each time, so
        // no OnDestroy runs while another part of the tree is still enabled.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, journal);

        // Calls on an object that is already destroyed must neither throw nor add entries: the
        // journal still holds the four from the teardown.
        parent.SetActive(false);
        parent.AddComponent<Recorder>();
        SceneObject.Destroy(parent);
        host.Step(0.02f);
        Assert.Equal(4, journal.Count);
        Assert.Empty(host.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheTreeAndReactivatingResumesIt()
    {
        using var host = new EngineHost();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var childObj = new SceneObject("c");
        childObj.Transform.SetParent(parent.Transform);
        // Must come before the component is added: with an inactive parent Awake waits, which also
        // leaves time to set the label and journal.
        parent.SetActive(false);
        var r = childObj.AddComponent<Recorder>();
        r.Label = "c"; r.Journal = journal;
        host.Step(0.02f);
        Assert.Empty(journal); // not awake while its parent is inactive
        Assert.False(childObj.ActiveInHierarchy);

        parent.SetActive(true);
        host.Step(0.02f);
        // No step follows, so the final OnDisable in the list is recorded during SetActive itself.
        parent.SetActive(false);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate", "c.OnDisable" }, journal);
    }

    [Fact]
    public void FocusChangesReachActiveBehaviours()
    {
        using var host = new EngineHost();
        var journal = new List<string>();
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.Label = "a"; r.Journal = journal;
        var off = new SceneObject("b").AddComponent<Recorder>();
        off.Label = "b"; off.Journal = journal;
        // A disabled behaviour gets no focus call, so "b" must be missing below; the clear that
        // follows removes what disabling it wrote.
        off.Enabled = false;
        journal.Clear();
        host.SetFocus(false);
        // Repeating the same state is no change and must not produce a second call.
        host.SetFocus(false);
        host.SetFocus(true);
        Assert.Equal(new[] { "a.Focus(False)", "a.Focus(True)" }, journal);
    }

    [Fact]
    public void UpdateOrderIsStableAcrossRemovals()
    {
        using var host = new EngineHost();
        var journal = new List<string>();
        var all = Enumerable.Range(0, 6).Select(i =>
        {
            var r = new SceneObject($"o{i}").AddComponent<Recorder>();
            r.Label = $"{i}";
            return r;
        }).ToList();
        // The first frame runs without journals, so waking and starting stay out of the record.
        host.Step(0.02f);
        foreach (var r in all) r.Journal = journal;
        // Behaviour 3 has not had its turn when 1 removes it, so it must be skipped in the same
        // pass, without 4 being skipped or run twice. The hook runs again in the next frame, where
        // destroying the object once more has no effect.
        all[1].OnUpdate = _ => SceneObject.Destroy(all[3].SceneObject); // removal during the pass
        host.Step(0.02f);
        host.Step(0.02f);
        // The dot in ".Update" keeps out FixedUpdate and LateUpdate. Taking the first character
        // works because the labels are single digits.
        var updates = journal.Where(j => j.EndsWith(".Update")).Select(j => j[0]).ToArray();
        Assert.Equal("01245" + "01245", new string(updates));
    }
}
