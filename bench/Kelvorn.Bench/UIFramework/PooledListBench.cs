using System.Diagnostics;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Bench.UIFramework;

/// <summary>
/// A pooled list of 10,000 rows in a 400-unit view, scrolled from the first row to the last and back
/// over a few thousand frames. Each frame moves the scroll position, steps the host and lays the
/// canvas out. Reports rows built (target: visible + 1), time per frame (target: under 1 ms) and
/// allocation per frame.
/// </summary>
public static class PooledListBench
{
    private const int Items = 10_000;
    private const float RowSize = 20;
    private const float ViewHeight = 400;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 4_000;
        using var host = new EngineHost();
        var ui = UiSystem.Of(host);
        ui.ScreenSize = new Vector2(1280, 720);
        ui.TextMeasurer = new FixedTextMeasurer();
        var canvasObject = new SceneObject("Canvas", new RectTransform());
        var canvas = canvasObject.AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize });
        var view = UiBuild.At(UiBuild.Node("View", canvas.RectTransform), new Vector2(0.5f, 0.5f), new Vector2(300, ViewHeight));
        var (scroll, _) = UiBuild.ScrollView(view, true, 0);
        var list = view.SceneObject.AddComponent<BenchList>();
        var template = BaseScrollRectElement.MakeTemplate<BenchRow>(BenchRow.Builder);
        BenchRow.Texts = Enumerable.Range(0, Items).Select(i => "Row " + i).ToArray();
        BenchRow.Built = 0;
        list.Init(template.ElementSize, 0, template, Enumerable.Range(0, Items).ToList(), null);
        list.Init();
        list.UpdateElements();
        int visible = list.VisibleElementCount;

        void Frame(int i, int total)
        {
            // There and back: 0 → 1 → 0 of the scroll.
            float t = (float)i / total * 2;
            float p = t <= 1 ? t : 2 - t;
            scroll.VerticalNormalizedPosition = 1 - p;
            host.Step(1f / 60f);
            ui.RebuildLayouts();
        }

        for (int i = 0; i < 200; i++) Frame(i, 200); // warm up, end to end once
        var sw = new Stopwatch();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        double worst = 0;
        long last = 0;
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            Frame(i, frames);
            long now = sw.ElapsedTicks;
            worst = Math.Max(worst, (now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double perFrame = sw.Elapsed.TotalMilliseconds / frames;
        int rows = list.ActiveElementCount;
        bool rowsOk = BenchRow.Built == visible + 1 && rows == visible + 1;
        bool timeOk = perFrame < 1.0;
        Console.WriteLine($"pooled list: {Items} items, {visible} visible, rows built {BenchRow.Built} (target {visible + 1}) {(rowsOk ? "ok" : "FAIL")}");
        Console.WriteLine($"pooled list: {frames} frames end to end and back, {perFrame:F4} ms/frame (target < 1 ms) {(timeOk ? "ok" : "FAIL")}, worst {worst:F3} ms, {alloc / (double)frames:F1} bytes/frame");
        return rowsOk && timeOk ? 0 : 1;
    }

    private sealed class BenchList : SimplePooledScrollRect<int, BenchRow>;

    private sealed class BenchRow : PooledScrollRectElement<int>
    {
        public static int Built;
        public static string[] Texts = Array.Empty<string>();
        private Label? _label;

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
            if (SceneObject.ActiveInHierarchy) Built++;
        }

        public override void Setup(int placement, List<int> allData)
        {
            if (_label != null) _label.Text = Texts[allData[placement]];
        }

        public override void SetupEvents(Action<int, int>? onClickEvent) { }

        public override void SetInteractable(bool arg) { }
    }
}
