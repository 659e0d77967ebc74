/*
 * Renders the game's UI through raylib in a hidden 800x600 window and judges the pixels: a notice
 * lying over a pooled list of 200 rows, and the coin icons of the currency picker. Each test
 * builds a host, a canvas and the needed components by hand on a separate thread, steps a fixed
 * number of frames, reads the last one back as an image, saves it to the temp folder and samples
 * colours from it. The small row and list types feed the scroll window with plain strings. Static
 * instances outlive a host, so each test clears those it relies on before closing its window.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.UI;

/// <summary>A list row showing one text.</summary>
public class LabelRow : PooledScrollRectElement<string>
{
    /// <summary>
    /// Filled in by Builder when the row is built; Setup leaves the row as it is while this is
    /// null.
    /// </summary>
    public Label? label;

    /// <summary>
    /// Builds the row object in code: a node laid out with 24, a panel in the row colour, and a
    /// stretched text inset 8 from the left. The text starts empty because Setup supplies the
    /// content.
    /// </summary>
    public static readonly Template Builder = new("LabelRow", () =>
    {
        var rt = UiBuild.Node("Row");
        UiBuild.Layout(rt, 24);
        UiBuild.Panel(rt, UiBuild.RowColor);
        var row = rt.SceneObject.AddComponent<LabelRow>();
        var text = UiBuild.Stretch(UiBuild.Node("Text", rt));
        text.OffsetMin = new Vector2(8, 0);
        row.label = UiBuild.Text(text, "", 13, TextAnchor.MiddleLeft);
        return rt.SceneObject;
    });

    /// <summary>
    /// Rebinds the row to the entry at placement, which must be a valid index into allData. Rows
    /// are pooled, so whatever depends on the entry has to be set again here.
    /// </summary>
    public override void Setup(int placement, List<string> allData)
    {
        if (label != null) label.Text = allData[placement];
    }

    public override void SetupEvents(Action<string, int>? onClickEvent) { }

    public override void SetInteractable(bool arg) { }
}

/// <summary>
/// Closes the generic list over string and LabelRow, giving RequestWindow a concrete component type
/// to name.
/// </summary>
public class LabelList : SimplePooledScrollRect<string, LabelRow>;

public class WindowScreenshotTests
{
    public static string ShotPath => Path.Combine(Path.GetTempPath(), "kelvorn-ui-notice-over-list.png");

    /// <summary>Runs the body on a thread of its own, which owns the hidden window and its GL context.</summary>
    private static void OnWindowThread(Action body)
    {
        // An exception escaping a raw thread would end the test process, so it is kept here and
        // reported by the calling thread after Join.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception ex) { failure = ex; }
        }) { Name = "raylib window" };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(120)), "the window thread did not finish");
        if (failure != null) throw new Xunit.Sdk.XunitException("window thread failed: " + failure);
    }

    [Fact]
    public void ANoticeDrawsOverAScrollWindowOf200Rows()
    {
        // Without a display the test fails with this hint instead of being skipped.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a window: run the tests under a display, e.g. xvfb-run -a dotnet test.");
        OnWindowThread(() =>
        {
            using var host = new EngineHost();
            Assert.NotNull(host.Assets.ContentRoot);
            // Raylib reads the config flags when the window is created, so this has to precede
            // InitWindow.
            SetConfigFlags(ConfigFlags.HiddenWindow);
            SetTraceLogLevel(TraceLogLevel.Warning);
            InitWindow(800, 600, "notice over list");
            Assert.True(IsWindowReady(), "no window");
            try
            {
                // Declared inside the try so that it is disposed before the finally block calls
                // CloseWindow, while the GL context still exists.
                using var renderer = new RaylibUiRenderer(host);
                host.AddSystem(renderer);
                var ui = UiSystem.Of(host);
                // Matches the window size; with a constant scale of 1 on the canvas, one UI unit
                // is one pixel, which the sampled coordinates below depend on.
                ui.ScreenSize = new Vector2(800, 600);
                var canvas = new SceneObject("Canvas", new RectTransform())
                    .AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
                var background = UiBuild.Stretch(UiBuild.Node("Backdrop", canvas.Transform));
                UiBuild.Panel(background, new Kelvorn.Engine.Graphics.Color(0.05f, 0.25f, 0.3f));
                new SceneObject("Canvases").AddComponent<CanvasManager>().mainCanvas = canvas;
                // A tween of 0.1 s ends well within the 20 frames stepped below (about 0.33 s), so
                // the picture shows windows at rest.
                new SceneObject("Motor").AddComponent<SimpleTweenMotor>().timeOfTravel = 0.1f;
                var holder = new SceneObject("Holder").AddComponent<StaticComponents>();
                holder.lua = Lua.LoadFrom(host.Assets);
                StaticComponents.instance = holder;

                var window = new SceneObject("ScrollWindow").AddComponent<DynamicScrollWindow>();
                // The row template is added before RequestWindow asks for a list of LabelRow.
                window.templateData.Add(BaseScrollRectElement.MakeTemplate<LabelRow>(LabelRow.Builder));
                window.SetVertical();
                window.UI!.SetTittle("Rooms");
                window.OverrideLimit(Limit.Size, 380);
                // The player count cycles with the row number: row 7 reads 7/8, row 8 reads 0/8,
                // row 9 reads 1/8.
                var rows = Enumerable.Range(1, 200).Select(i => $"Room {i}   players {i % 8}/8").ToList();
                LabelList? list = null;
                // The list is only known inside this callback; the later null check on it also
                // proves that the callback ran.
                window.ExternalOpen(() =>
                {
                    window.ConfigureBackButton(() => { });
                    window.RequestWindow(420, true);
                    list = window.RequestWindow<LabelList, LabelRow, string>(rows, null, true);
                    window.Centralize();
                });
                var dialog = new SceneObject("Dialog").AddComponent<FlexibleWindow>();
                FlexibleWindow.Instance!.OnNotice("Attention", "The room is full.\nPick another room from the list, or wait for a free place.", () => { }, null);

                Raylib_cs.Image shot = default;
                for (int frame = 0; frame < 20; frame++)
                {
                    BeginDrawing();
                    ClearBackground(Raylib_cs.Color.Black);
                    host.Step(1f / 60);
                    if (frame == 19)
                    {
                        // Raylib batches its draw calls, so the batch is flushed before the read;
                        // otherwise shapes still queued would be missing from the image. The read
                        // also comes before EndDrawing swaps the buffers.
                        Rlgl.DrawRenderBatchActive();
                        shot = LoadImageFromScreen();
                    }
                    EndDrawing();
                }
                try
                {
                    // Exported ahead of the assertions, so a failing run still leaves its picture
                    // to look at.
                    ExportImage(shot, ShotPath);
                    Assert.NotNull(list);
                    Assert.Equal(200, list!.ElementDataCount);
                    // Shows the pooling: of 200 entries, only the rows that fit plus one spare are
                    // active.
                    Assert.Equal(list.VisibleElementCount + 1, list.ActiveElementCount);
                    Assert.True(dialog.IsOpenned && !dialog.OnAnimation);

                    // The notice is drawn on top of the rows: its panel colour below its text, left of centre.
                    var centre = GetImageColor(shot, 280, 350);
                    var panel = UiBuild.PanelColor;
                    // Colour channels are floats from 0 to 1, hence the factor 255; the margin of
                    // 12 absorbs rounding and blending.
                    Assert.InRange(centre.B, (byte)(panel.B * 255 - 12), (byte)(panel.B * 255 + 12));
                    // List rows show beside the notice (the window is wider than the notice), dimmed by its blocker.
                    var beside = GetImageColor(shot, 400 - 190, 300);
                    var row = UiBuild.RowColor;
                    var dim = UiBuild.DimColor;
                    // Ordinary alpha blending of the blocker over a row. For example, a row at 0.2
                    // under black with alpha 0.5 gives 0.1, or 25.5 of 255, so 13 to 37 would be
                    // accepted.
                    float dimmed = (row.R * (1 - dim.A) + dim.R * dim.A) * 255;
                    Assert.InRange(beside.R, (byte)(dimmed - 12), (byte)(dimmed + 12));
                    // Nothing of the rows shows through the notice's panel: below its text it is the panel colour only.
                    for (int y = 328; y < 362; y++)
                        for (int x = 272; x < 300; x++)
                        {
                            var c = GetImageColor(shot, x, y);
                            // Checks 28 by 34 pixels with a margin under 6, tighter than the
                            // single samples above, so that even a faint row edge or letter fails.
                            Assert.True(Math.Abs(c.B - panel.B * 255) < 6 && Math.Abs(c.R - panel.R * 255) < 6, $"the panel shows something else at ({x}, {y}): {c.R},{c.G},{c.B}");
                        }
                    // The notice's text drew glyphs.
                    int light = 0;
                    for (int y = 260; y < 340; y++)
                        for (int x = 290; x < 510; x++)
                            if (GetImageColor(shot, x, y).R > 200) light++;
                    Assert.True(light > 40, $"no notice text ({light} light pixels)");
                }
                finally
                {
                    // The image lives in native memory, which the garbage collector does not free.
                    UnloadImage(shot);
                }
            }
            finally
            {
                // Cleared even after a failure, so that a later test does not find components of
                // this host, which is disposed right after this block.
                StaticComponents.instance = null;
                FlexibleWindow.instance = null;
                CloseWindow();
            }
        });
    }

    [Fact]
    public void ThePriceWindowShowsEachCurrencysIcon()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a window: run the tests under a display, e.g. xvfb-run -a dotnet test.");
        string path = Path.Combine(Path.GetTempPath(), "kelvorn-ui-price-icons.png");
        OnWindowThread(() =>
        {
            using var host = new EngineHost();
            SetConfigFlags(ConfigFlags.HiddenWindow);
            SetTraceLogLevel(TraceLogLevel.Warning);
            InitWindow(800, 600, "price icons");
            Assert.True(IsWindowReady(), "no window");
            try
            {
                using var renderer = new RaylibUiRenderer(host);
                host.AddSystem(renderer);
                UiSystem.Of(host).ScreenSize = new Vector2(800, 600);
                // The holder as the desktop makes it: the settings of the content folder, started on the first frame.
                HolderTemplate.Register(host, Lua.LoadFrom(host.Assets));
                // Here the holder comes from the registered template, whereas the other test
                // assigns the instance by hand.
                Assert.NotNull(StaticComponents.Instance);
                var canvas = new SceneObject("Canvas", new RectTransform())
                    .AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
                UiBuild.Panel(UiBuild.Stretch(UiBuild.Node("Backdrop", canvas.Transform)), new Kelvorn.Engine.Graphics.Color(0.05f, 0.25f, 0.3f));
                new SceneObject("Canvases").AddComponent<CanvasManager>().mainCanvas = canvas;
                new SceneObject("Motor").AddComponent<SimpleTweenMotor>().timeOfTravel = 0.1f;
                new SceneObject("ScrollWindow").AddComponent<DynamicScrollWindow>();
                var picker = new SceneObject("Currency").AddComponent<Kelvorn.Game.UI.Currency.CurrencyPicker>();
                // One frame runs before the request because the holder starts on the first frame.
                host.Step(1f / 60);
                picker.Request(new List<TestPrice> { new(1, 250), new(2, 40) }, null, null);

                Raylib_cs.Image shot = default;
                // Thirty frames are half a second of game time, again longer than the 0.1 s tween.
                for (int frame = 0; frame < 30; frame++)
                {
                    BeginDrawing();
                    ClearBackground(Raylib_cs.Color.Black);
                    host.Step(1f / 60);
                    if (frame == 29)
                    {
                        Rlgl.DrawRenderBatchActive();
                        shot = LoadImageFromScreen();
                    }
                    EndDrawing();
                }
                try
                {
                    ExportImage(shot, path);
                    // The first coin is gold, the second sky blue: both show in the rows.
                    int gold = 0, blue = 0;
                    // Scans the whole screen, so the check does not depend on where the window
                    // places its rows.
                    for (int y = 0; y < 600; y += 1)
                        for (int x = 0; x < 800; x += 1)
                        {
                            var c = GetImageColor(shot, x, y);
                            // The bands exclude the surroundings: the backdrop is about (13, 64,
                            // 77), too dark for either, and white text fails gold on blue and
                            // fails blue on red.
                            if (c.R > 230 && c.G is > 180 and < 215 && c.B < 90) gold++;
                            if (c.R < 130 && c.G > 185 && c.B > 235) blue++;
                        }
                    // Both colours must pass 50 pixels, so one icon drawn twice or a few stray
                    // pixels are not enough.
                    Assert.True(gold > 50 && blue > 50, $"coin icons not seen (gold {gold}, blue {blue})");
                }
                finally
                {
                    UnloadImage(shot);
                }
            }
            finally
            {
                StaticComponents.instance = null;
                CloseWindow();
            }
        });
    }
}
