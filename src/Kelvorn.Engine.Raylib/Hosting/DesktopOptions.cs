namespace Kelvorn.Engine.Raylib.Hosting;

/// <summary>How the desktop window runs.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Kelvorn";

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Where to save the last frame as a PNG, if anywhere.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Hidden { get; init; }
}
