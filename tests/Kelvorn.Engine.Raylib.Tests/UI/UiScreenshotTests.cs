/*
 * Draws the sample screen in a hidden 800 by 600 window for three frames, captures the last one
 * and checks known spots: the health bar, the title, and the area below the masked list. The
 * picture is also written to the temp folder. Native resources are released in reverse order
 * through nested finally blocks and using declarations.
 */
using System.Numerics;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Engine.Raylib.Tests.UI;

/// <summary>
/// Opens and closes a window of its own on the test's thread, where the drawing calls are made too.
/// </summary>
public class UiScreenshotTests
{
    /// <summary>Where the last screenshot is kept for a person to look at.</summary>
    public static string ShotPath => Path.Combine(Path.GetTempPath(), "kelvorn-ui-sample.png");

    [Fact]
    public void TheSampleScreenDrawsItsPartsInAWindow()
    {
        // Checked before any window call, so a missing display fails with an instruction on how to
        // run the test.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a window: run the tests under a display, e.g. xvfb-run -a dotnet test.");
        using var host = new EngineHost();
        Assert.NotNull(host.Assets.ContentRoot);

        // The flag has to be set before InitWindow, which reads it when creating the window.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(800, 600, "ui sample");
        Assert.True(IsWindowReady(), "no window");
        try
        {
            // Declared inside the try, so it is disposed before CloseWindow destroys the graphics
            // context.
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            var canvas = SampleScreen.Build();
            var field = canvas.Transform.Find("Name")!.SceneObject.GetComponent<InputField>()!;
            field.ActivateInputField();

            Raylib_cs.Image shot = default;
            for (int frame = 0; frame < 3; frame++)
            {
                BeginDrawing();
                ClearBackground(Raylib_cs.Color.Black);
                host.Step(1f / 60);
                if (frame == 2)
                {
                    // Raylib queues drawing, so the batch is flushed before the screen is read;
                    // otherwise the last elements could be missing. The capture also comes before
                    // EndDrawing swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    shot = LoadImageFromScreen();
                }
                EndDrawing();
            }
            try
            {
                // Written before the checks, so the picture is there to look at when one of them
                // fails.
                ExportImage(shot, ShotPath);
                Assert.Equal(800, shot.Width);
                var colours = new HashSet<(byte, byte, byte)>();
                for (int y = 0; y < shot.Height; y += 4)
                    for (int x = 0; x < shot.Width; x += 4)
                    {
                        var c = GetImageColor(shot, x, y);
                        colours.Add((c.R, c.G, c.B));
                    }
                Assert.True(colours.Count > 40, $"the screen is nearly flat ({colours.Count} colours)");

                // The health bar is filled to 70 %: red inside the fill, dark beyond it (bar: x 20..380, 28 high, 40 above the bottom).
                var inFill = GetImageColor(shot, 150, 600 - 54);
                // The bar is 360 wide, so 70 % ends at x 20 + 252 = 272, between the samples at
                // 150 and 360. Row 546 is the middle of its 28 pixels.
                var pastFill = GetImageColor(shot, 360, 600 - 54);
                Assert.Equal((220, 40, 40), (inFill.R, inFill.G, inFill.B));
                Assert.Equal((60, 20, 20), (pastFill.R, pastFill.G, pastFill.B));

                // The title's text drew glyphs: light pixels over the background in its first line.
                int light = 0;
                for (int y = 22; y < 60; y++)
                    for (int x = 22; x < 160; x++)
                        if (GetImageColor(shot, x, y).R > 180) light++;
                Assert.True(light > 50, $"no title text ({light} light pixels)");

                // The list is masked: rows past its bottom edge (y 410) do not leak below it.
                var below = GetImageColor(shot, 400, 430);
                var bg = SampleScreen.Background;
                // Compared exactly, since a flat background involves no blending.
                Assert.Equal((bg.R8, bg.G8, bg.B8), (below.R, below.G, below.B));
            }
            finally
            {
                // The image lives in native memory, so it is freed even when an assertion throws.
                UnloadImage(shot);
            }
        }
        finally
        {
            CloseWindow();
        }
    }
}
