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
