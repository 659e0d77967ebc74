using System.Numerics;
using Kelvorn.Engine.App;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.Hosting;

/// <summary>
/// Runs an engine host in a desktop window: one host frame per window frame, drawn between begin and
/// end of drawing, at the host's target frame rate. Focus changes reach the behaviours; closing the
/// window shuts the host down (preferences are saved).
/// </summary>
public sealed class DesktopHost
{
    private readonly EngineHost _host;
    private readonly DesktopOptions _options;
    private int _appliedFrameRate = int.MinValue;

    public DesktopHost(EngineHost host, DesktopOptions options)
    {
        _host = host;
        _options = options;
    }

    /// <summary>Background colour cleared before each frame.</summary>
    public Raylib_cs.Color ClearColor { get; set; } = new(18, 20, 28, 255);

    /// <summary>Raised once the window and its graphics context exist, before the first frame.</summary>
    public event Action? WindowOpened;

    /// <summary>
    /// What the window shows while the program gets ready, from its first frame: drawn again only when its Version
    /// changes or the window's size does. Each frame Ready is asked (on the main thread, the host's main-thread queue
    /// drained first); once it answers true the window is opened for the host and its frames begin.
    /// </summary>
    public LoadingScreen? Loading { get; set; }

    /// <summary>Raised just before the window closes, while its graphics context still exists.</summary>
    public event Action? WindowClosing;

    public int FramesRun { get; private set; }

    /// <summary>Drawing done after the host's frame, in order (the world, then the interface).</summary>
    public List<Action> DrawPasses { get; } = new();

    /// <summary>Opens the window and runs until it closes, the host quits or the frame limit is reached.</summary>
    public int Run()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(_options.Width, _options.Height, _options.Title);
        if (!IsWindowReady())
        {
            Log.Write("The window could not be opened (no display?).");
            return 1;
        }
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        try
        {
            if (Loading != null && !ShowLoading(Loading)) return 0;
            WindowOpened?.Invoke();
            bool focused = true;
            while (!WindowShouldClose() && !_host.QuitRequested)
            {
                ApplyFrameRate();
                bool nowFocused = IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    _host.SetFocus(focused);
                }
                // The first frame has no previous frame to measure.
                float dt = FramesRun == 0 ? 1f / 60f : GetFrameTime();
                BeginDrawing();
                ClearBackground(ClearColor);
                _host.Step(dt);
                for (int i = 0; i < DrawPasses.Count; i++) DrawPasses[i]();
                FramesRun++;
                bool last = _options.MaxFrames > 0 && FramesRun >= _options.MaxFrames;
                if (last && _options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
                EndDrawing();
                if (FirstFrameShown != null) { FirstFrameShown(); FirstFrameShown = null; }
                if (last) break;
            }
            WindowClosing?.Invoke();
        }
        finally
        {
            _host.Shutdown();
            CloseWindow();
        }
        return 0;
    }

    /// <summary>Shows the loading screen until it is ready; false when the window was closed first.</summary>
    private bool ShowLoading(LoadingScreen loading)
    {
        int drawn = int.MinValue;
        int width = 0, height = 0;
        while (!WindowShouldClose() && !_host.QuitRequested)
        {
            int version = loading.Version?.Invoke() ?? 0;
            if (version != drawn || GetScreenWidth() != width || GetScreenHeight() != height)
            {
                (drawn, width, height) = (version, GetScreenWidth(), GetScreenHeight());
                BeginDrawing();
                ClearBackground(ClearColor);
                loading.Draw();
                EndDrawing();
                FirstFrameShown?.Invoke();
                FirstFrameShown = null;
            }
            else
            {
                // Nothing changed: the picture on the screen stays, and only the window's events are read.
                PollInputEvents();
                WaitTime(1.0 / 60);
            }
            _host.MainThread.Drain();
            if (loading.Ready()) return true;
        }
        return false;
    }

    /// <summary>Raised once, after the first frame the window shows (the loading screen's, or the host's first).</summary>
    public event Action? FirstFrameShown;

    private void ApplyFrameRate()
    {
        int wanted = _host.Time.TargetFrameRate;
        if (wanted == _appliedFrameRate) return;
        _appliedFrameRate = wanted;
        SetTargetFPS(wanted > 0 ? wanted : 0);
    }

    /// <summary>Reads the frame being drawn and writes it as a PNG.</summary>
    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive(); // draws are batched until the frame ends: flush them first
        var image = LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!ExportImage(image, full)) Log.Write($"The screenshot could not be written to {full}.");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The window's size in pixels.</summary>
    public static Vector2 ScreenSize => new(GetScreenWidth(), GetScreenHeight());
}

/// <summary>The picture a window shows while its program gets ready (see <see cref="DesktopHost.Loading"/>).</summary>
public sealed class LoadingScreen
{
    /// <summary>Draws the picture (between the window's begin and end of drawing).</summary>
    public required Action Draw { get; init; }

    /// <summary>Whether the program is ready for its frames; asked once a frame.</summary>
    public required Func<bool> Ready { get; init; }

    /// <summary>Moves on when the picture would look different; null for a picture that never changes.</summary>
    public Func<int>? Version { get; init; }
}
