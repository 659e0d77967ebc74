/*
 * Checks how raw device state becomes per-frame input: down, held and up for keys, phases for
 * touches, and values that last one frame. A ScriptedInputBackend stands in for the devices; a
 * test changes its state, and the next host step makes InputSystem poll it. Results are read from
 * the system itself or through the static facade, as game code would. The order is therefore
 * script, step, read, because a scripted change shows only after a step.
 */
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using InputFacade = Kelvorn.Engine.Input.Input;

namespace Kelvorn.Engine.Tests.Input;

public class InputSystemTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });
    private readonly ScriptedInputBackend _script = new();
    private readonly InputSystem _input;

    public InputSystemTests()
    {
        _input = new InputSystem(_script);
        _host.AddSystem(_input);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Writes what the facade said in each frame call, as the game's behaviours read it.</summary>
    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// Frames of 0.02 s run one fixed step each, so this list can match Frames entry by entry.
        /// </summary>
        public readonly List<string> FixedSteps = new();

        protected internal override void Update() => Frames.Add(Read());

        protected internal override void FixedUpdate() => FixedSteps.Add(Read());

        /// <summary>
        /// One letter each for down, held and up: a key that has just gone down reads "DH-" and one
        /// just released "--U". The alias is needed because plain Input would name this test
        /// namespace.
        /// </summary>
        private static string Read()
            => $"{(InputFacade.GetKeyDown(Key.F1) ? "D" : "-")}{(InputFacade.GetKey(Key.F1) ? "H" : "-")}{(InputFacade.GetKeyUp(Key.F1) ? "U" : "-")}";
    }

    [Fact]
    public void KeyHeldOverFramesIsDownOnceHeldThroughoutAndUpOnce()
    {
        var watcher = new SceneObject("watcher").AddComponent<KeyWatcher>();
        _host.Step(0.02f);                    // nothing pressed
        _script.Press(Key.F1);
        _host.Step(0.02f);                    // went down
        _host.Step(0.02f);                    // held
        _host.Step(0.02f);                    // held
        _script.Release(Key.F1);
        _host.Step(0.02f);                    // went up
        _host.Step(0.02f);                    // nothing

        Assert.Equal(["---", "DH-", "-H-", "-H-", "--U", "---"], watcher.Frames);
        // Physics steps of a frame read the same state as its frame calls.
        Assert.Equal(watcher.Frames, watcher.FixedSteps);
    }

    [Fact]
    public void TapIsDownOneFrameAndUpTheNext()
    {
        var watcher = new SceneObject("watcher").AddComponent<KeyWatcher>();
        // Pressed and released before any poll, so the final state alone would show nothing. The
        // tap must still give a full down frame, with the release moved to the next one.
        _script.Tap(Key.F1);
        _host.StepFrames(3);
        Assert.Equal(["DH-", "--U", "---"], watcher.Frames);
    }

    [Fact]
    public void KeysDownAndUpListTheKeysThatChanged()
    {
        _script.Press(Key.A).Press(Key.Space);
        _host.Step(0.02f);
        // The order differs from that of the presses, A and then Space, so callers should not read
        // press order from this list.
        Assert.Equal([Key.Space, Key.A], _input.KeysDown);
        Assert.True(_input.AnyKey && _input.AnyKeyDown);

        _script.Release(Key.Space).Press(Key.D);
        _host.Step(0.02f);
        Assert.Equal([Key.D], _input.KeysDown);
        Assert.Equal([Key.Space], _input.KeysUp);
        // A was pressed a frame earlier and not released, so it is held but no longer newly down.
        Assert.True(_input.GetKey(Key.A) && !_input.GetKeyDown(Key.A));

        _script.ReleaseAll();
        _host.Step(0.02f);
        Assert.False(_input.AnyKey);
        // Space is missing because its release was already reported in the frame before; the up
        // list covers one frame only.
        Assert.Equal([Key.A, Key.D], _input.KeysUp);
    }

    [Fact]
    public void MouseTouchGoesThroughBeganMovedStationaryEnded()
    {
        var phases = new List<(TouchPhase, Vector2)>();
        // Steps once and records touch 0. The phase -1 is this test's own mark for a frame without
        // touches.
        void Frame()
        {
            _host.Step(0.02f);
            if (InputFacade.TouchCount == 0) phases.Add(((TouchPhase)(-1), default));
            else phases.Add((InputFacade.GetTouch(0).Phase, InputFacade.GetTouch(0).Position));
        }

        _script.PointerDown(new(10, 20)); Frame();
        Frame();
        _script.PointerMove(new(15, 25)); Frame();
        Frame();
        // The ended touch is still listed for one frame at its last position and is gone in the
        // next. PointerPosition keeps that last place afterwards.
        _script.PointerUp(); Frame();
        Frame();

        Assert.Equal(
        [
            (TouchPhase.Began, new Vector2(10, 20)),
            (TouchPhase.Stationary, new Vector2(10, 20)),
            (TouchPhase.Moved, new Vector2(15, 25)),
            (TouchPhase.Stationary, new Vector2(15, 25)),
            (TouchPhase.Ended, new Vector2(15, 25)),
            ((TouchPhase)(-1), default),
        ], phases);
        Assert.Equal(new Vector2(15, 25), InputFacade.PointerPosition);
    }

    [Fact]
    public void PointerButtonStateFollowsTouchZero()
    {
        var states = new List<string>();
        // As with a tapped key, the press and release are spread over two frames, so neither is
        // lost.
        _script.Click(new(5, 5));                  // down and up between two frames
        for (int i = 0; i < 3; i++)
        {
            _host.Step(0.02f);
            states.Add($"{(_input.GetPointerDown() ? "D" : "-")}{(_input.GetPointer() ? "H" : "-")}{(_input.GetPointerUp() ? "U" : "-")}");
        }
        Assert.Equal(["DH-", "--U", "---"], states);
    }

    [Fact]
    public void SeveralFingersKeepTheirIdsAndOrder()
    {
        // The higher id goes first on purpose: touches must stay in order of arrival, not sorted
        // by id.
        _script.PointerDown(new(1, 1), id: 3);
        _host.Step(0.02f);
        _script.PointerDown(new(2, 2), id: 0);
        _host.Step(0.02f);
        Assert.Equal([(3, TouchPhase.Stationary), (0, TouchPhase.Began)], _input.Touches.Select(t => (t.FingerId, t.Phase)));

        _script.PointerUp(3);
        _host.Step(0.02f);
        Assert.Equal([(3, TouchPhase.Ended), (0, TouchPhase.Stationary)], _input.Touches.Select(t => (t.FingerId, t.Phase)));
        // The ended finger drops out here and finger 0 moves up to index 0. An index is thus no
        // stable handle for a finger, and index 1 is now out of range.
        _host.Step(0.02f);
        Assert.Equal([0], _input.Touches.Select(t => t.FingerId));
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.GetTouch(1));
    }

    [Fact]
    public void WheelAndTypedTextLastOneFrame()
    {
        _script.Scroll(1.5f).Type("héllo");
        _host.Step(0.02f);
        Assert.Equal(1.5f, InputFacade.Wheel);
        Assert.Equal("héllo", InputFacade.InputString);
        Assert.Equal(new Vector2(1280, 720), _input.ScreenSize);

        // With nothing new scripted, the wheel and the text must fall back to 0 and empty instead
        // of repeating.
        _host.Step(0.02f);
        Assert.Equal(0f, InputFacade.Wheel);
        Assert.Equal("", InputFacade.InputString);
    }

    /// <summary>
    /// Fills in a held key before it throws, so a half-written frame that was still used would show
    /// up as A being held.
    /// </summary>
    private sealed class FailingBackend : IInputBackend
    {
        public void Poll(InputFrame frame)
        {
            frame.KeysHeld.Add(Key.A);
            throw new InvalidOperationException("device gone");
        }
    }

    [Fact]
    public void FailingBackendReadsAsNoInputAndIsLogged()
    {
        var lines = Kelvorn.Engine.Tests.Audio.AudioSourceTests.CaptureLog(out var stop);
        try
        {
            // A must be held before the backend is swapped. The failed poll then counts as no keys
            // at all, which turns the held key into a release instead of leaving it stuck.
            _script.Press(Key.A);
            _host.Step(0.02f);
            _input.Backend = new FailingBackend();
            _host.Step(0.02f);
            Assert.False(_input.GetKey(Key.A));
            Assert.True(_input.GetKeyUp(Key.A));
            Assert.Contains(Kelvorn.Engine.Tests.Audio.AudioSourceTests.Snapshot(lines), l => l.Contains("device gone"));
        }
        finally
        {
            stop();
        }
    }

    [Fact]
    public void HostWithoutInputSystemReadsAsNoInput()
    {
        // No input system is added to this host, and the facade must still answer with false, zero
        // and an empty string instead of throwing.
        using var bare = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        bare.Step(0.02f);
        Assert.False(InputFacade.GetKeyDown(Key.F1));
        Assert.Equal(0, InputFacade.TouchCount);
        Assert.Equal("", InputFacade.InputString);
    }
}
