using System.Diagnostics;
using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Raylib.Input;
using Raylib_cs;

namespace Kelvorn.Engine.Raylib.Tests.Input;

/// <summary>
/// Real X events into a real Raylib window (run under xvfb-run). Without a display the test has
/// nothing to drive and passes without checking.
/// </summary>
[Collection("Window")]
public class RaylibInputTests
{
    private const uint KeysymA = 0x61, KeysymF1 = 0xFFBE;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    [Fact]
    public void KeysMouseAndTypedTextFromTheWindowReachTheInputSystem()
    {
        using var x = XTestInput.Open();
        if (x == null) return;

        Raylib_cs.Raylib.InitWindow(320, 200, "input");
        try
        {
            // Window flags outlive a closed window: an earlier hidden test window must not hide this one.
            Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            // Other test processes may show windows on the same display: be the one on top.
            Raylib_cs.Raylib.SetWindowFocused();
            var backend = new RaylibInputBackend();
            var frame = new InputFrame();
            var windowAt = Raylib_cs.Raylib.GetWindowPosition();
            // Without a window manager, keys go to the window under the pointer.
            x.MoveTo((int)windowAt.X + 40, (int)windowAt.Y + 30);
            Assert.True(PollUntil(backend, frame, f => true));
            Assert.Equal(new Vector2(320, 200), frame.ScreenSize);
            Assert.Empty(frame.KeysHeld);
            Assert.Empty(frame.Touches);

            var text = new System.Text.StringBuilder();
            x.Key(KeysymA, true);
            x.Key(KeysymF1, true);
            Assert.True(PollUntil(backend, frame, f => { text.Append(f.Text); return f.KeysHeld.Contains(Key.A) && f.KeysHeld.Contains(Key.F1); }));
            x.Key(KeysymA, false);
            x.Key(KeysymF1, false);
            Assert.True(PollUntil(backend, frame, f => { text.Append(f.Text); return f.KeysHeld.Count == 0; }));
            Assert.Equal("a", text.ToString());

            x.Button(1, true);
            Assert.True(PollUntil(backend, frame, f => f.Touches.Count > 0));
            Assert.Equal(new Touch(0, new Vector2(40, 30), TouchPhase.Began), frame.Touches[0]);
            x.MoveTo((int)windowAt.X + 60, (int)windowAt.Y + 50);
            Assert.True(PollUntil(backend, frame, f => f.Touches.Count > 0 && f.Touches[0].Phase == TouchPhase.Moved));
            Assert.Equal(new Vector2(60, 50), frame.Touches[0].Position);
            x.Button(1, false);
            Assert.True(PollUntil(backend, frame, f => f.Touches.Count > 0 && f.Touches[0].Phase == TouchPhase.Ended));
            Assert.True(PollUntil(backend, frame, f => f.Touches.Count == 0));

            x.Button(4, true);  // wheel up is button 4 in X
            x.Button(4, false);
            Assert.True(PollUntil(backend, frame, f => f.Wheel > 0));
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    [Fact]
    public void WithoutAWindowNothingIsRead()
    {
        var frame = new InputFrame();
        new RaylibInputBackend().Poll(frame);
        Assert.Empty(frame.KeysHeld);
        Assert.Empty(frame.Touches);
        Assert.Equal(Vector2.Zero, frame.ScreenSize);
    }

    /// <summary>Polls frame after frame until the condition holds; X events arrive when the server sends them.</summary>
    private static bool PollUntil(RaylibInputBackend backend, InputFrame frame, Func<InputFrame, bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            Raylib_cs.Raylib.PollInputEvents();
            frame.Clear();
            backend.Poll(frame);
            if (condition(frame)) return true;
            Thread.Sleep(5);
        }
        return false;
    }
}
