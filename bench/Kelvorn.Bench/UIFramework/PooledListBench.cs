/*
 * Measures how a pooled list scrolls without a window. Run builds a canvas with a scroll view,
 * gives the list a row template and 10,000 indices, then drives the local function Frame, first to
 * warm up and then timed. BenchRow's static fields link the two sides: Run fills Texts, which rows
 * read in Setup, and resets Built, which rows raise in Awake. Both must be set before the list is
 * initialised, or the first rows would find no text and the count would be off.
 */
using System.Diagnostics;
using System.Numerics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Bench.UIFramework;

/// <summary>
/// A pooled list of 10,000 rows in a 400-unit view, scrolled from the first row to the last and back
/// over a few thousand frames. Each frame moves the scroll position, steps the host and lays the
/// canvas out, timed whole. Reports rows built (target: visible + 1), the frame's p50, p99 and worst
/// (target: p99 under 1 ms) and allocation per frame.
/// </summary>
public static class PooledListBench
{
    private const int Items = 10_000;
    private const float RowSize = 20;
    private const float ViewHeight = 400;

    public static int Run(string[] args)
    {
        // A missing or non-integer first argument gives 4,000 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 4_000;
        using var host = new EngineHost();
        var ui = UiSystem.Of(host);
        ui.ScreenSize = new Vector2(1280, 720);
        // Stands in for a font, as no renderer is set up here.
        ui.TextMeasurer = new FixedTextMeasurer();
        var canvasObject = new SceneObject("Canvas", new RectTransform());
        var canvas = canvasObject.AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize });
        var view = UiBuild.At(UiBuild.Node("View", canvas.RectTransform), new Vector2(0.5f, 0.5f), new Vector2(300, ViewHeight));
        var (scroll, _) = UiBuild.ScrollView(view, true, 0);
        var list = view.SceneObject.AddComponent<BenchList>();
        var template = BaseScrollRectElement.MakeTemplate<BenchRow>(BenchRow.Builder);
        // Made once up front, so that showing another row while scrolling creates no string.
        BenchRow.Texts = Enumerable.Range(0, Items).Select(i => "Row " + i).ToArray();
        // Reset after the template is made, so only rows of the list count, and a second run in
        // one process starts from zero.
        BenchRow.Built = 0;
        list.Init(template.ElementSize, 0, template, Enumerable.Range(0, Items).ToList(), null);
        list.Init();
        list.UpdateElements();
        // Read once the list has been initialised and updated; the row limits below are derived
        // from it.
        int visible = list.VisibleElementCount;

        void Frame(int i, int total)
        {
            // There and back: 0 → 1 → 0 of the scroll.
            float t = (float)i / total * 2;
            // A triangle wave: of 4,000 frames, frame 1,000 gives 0.5, frame 2,000 gives 1 and
            // frame 3,000 gives 0.5 again. That is about 100 units, or five rows, per frame; the
            // 200-frame warm-up moves some 100 rows at a time.
            float p = t <= 1 ? t : 2 - t;
            // Inverted because a normalized position of 1 is the top of the list.
            scroll.VerticalNormalizedPosition = 1 - p;
            host.Step(1f / 60f);
            // Lays out inside the timed frame, after the step, so the cost of moved rows is not
            // left out.
            ui.RebuildLayouts();
        }

        for (int i = 0; i < 200; i++) Frame(i, 200); // warm up, end to end once
        Report.Machine("start");
        var times = new Samples(frames);
        // Taken after the sample store is created, so its construction is not counted.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(i, frames);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int rows = list.ActiveElementCount;
        Console.WriteLine($"pooled list: {Items} items, {visible} visible; warm-up 200 frames end to end, then {frames} frames end to end and back (scroll, host step, layout)");
        Report.Part("frame", times);
        Report.Part("rows built, rows active", $"{BenchRow.Built}, {rows}");
        // Built covers the first fill, the warm-up and the measured frames, so a list that made
        // new rows while scrolling would exceed the limit: with 20 visible, 21 may be built.
        Report.Check("pooledlist", "rows built (visible + 1)", BenchRow.Built, "", Target.AtMost, visible + 1, "F0");
        Report.Check("pooledlist", "rows active (visible + 1)", rows, "", Target.AtMost, visible + 1, "F0");
        Report.Check("pooledlist", "frame p99", times.P99, "ms", Target.AtMost, 1, "F3");
        Report.Check("pooledlist", "bytes per frame", alloc / (double)frames, "B", Target.AtMost, 0, "F1");
        Report.Machine("end");
        return Report.ExitCode;
    }

    /// <summary>
    /// Fixes the data type to int, an index into BenchRow.Texts, and adds no behaviour.
    /// </summary>
    private sealed class BenchList : SimplePooledScrollRect<int, BenchRow>;

    private sealed class BenchRow : PooledScrollRectElement<int>
    {
        public static int Built;
        public static string[] Texts = Array.Empty<string>();
        private Label? _label;

        /// <summary>
        /// The label is assigned only after AddComponent returns, so Awake must not rely on it.
        /// </summary>
        public static readonly Template Builder = new("BenchRow", () =>
        {
            var rt = UiBuild.Node("Row");
            UiBuild.Layout(rt, RowSize);
            UiBuild.Panel(rt, UiBuild.RowColor);
            var row = rt.SceneObject.AddComponent<BenchRow>();
            row._label = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Text", rt)), "", 12);
            return rt.SceneObject;
        });

        protected override void Awake()
        {
            // Skips objects that are inactive or under an inactive parent, so a template kept that
            // way is not counted as a row.
            if (SceneObject.ActiveInHierarchy) Built++;
        }

        public override void Setup(int placement, List<int> allData)
        {
            // Goes from placement to data to text: placement 5 holds 5, which shows "Row 5".
            if (_label != null) _label.Text = Texts[allData[placement]];
        }

        /// <summary>
        /// Empty because the bench passes no click handler and clicks nothing.
        /// </summary>
        public override void SetupEvents(Action<int, int>? onClickEvent) { }

        public override void SetInteractable(bool arg) { }
    }
}
