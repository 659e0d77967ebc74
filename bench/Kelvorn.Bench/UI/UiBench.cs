/*
 * Times interface frames in a real window and checks their p99 and allocation against limits. Run
 * reads the options, opens the window and calls Measure, which has Build make the element tree and
 * then hands two delegates, step and submit, to WindowFrames for every batch of frames. The two
 * cases differ only in the captured flag textChanges, so it must be set before each batch. Both
 * cases warm up before anything is recorded, and the host and renderer are locals of Measure so
 * that they are disposed before Run closes the window.
 */
using System.Numerics;
using Kelvorn.Bench.Common;
using Kelvorn.Engine;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Rl = Raylib_cs;

namespace Kelvorn.Bench.UI;

/// <summary>
/// A screen of 500 elements (200 of them text labels) in nested layout groups and a scroll view, drawn
/// in a 1280×720 window by the interface renderer with the UI font. Each frame a hovering pointer is
/// processed and the host runs its frame, which lays out what changed and draws every canvas glyph by
/// glyph. Two cases in alternating rounds: "text changes every frame" (80 labels get new text, as
/// counters and timers do, and the whole layout is rebuilt from scratch: the worst case), and
/// "nothing changed" (layouts and text cached). Frames are timed whole.
/// Options: --rounds N (6), --frames N (frames per round, 150), --screenshot FILE.
/// </summary>
public static class UiBench
{
    /// <summary>
    /// Upper bound on the labels rewritten per frame. Build makes 160 that qualify, 80 in the list
    /// rows and 80 in the grid, so the bound is reached.
    /// </summary>
    private const int Changing = 80;

    public static int Run(string[] args)
    {
        // A frame count under 20 is raised to 20, so --frames 5 runs 20.
        int rounds = Option(args, "--rounds", 6), frames = Math.Max(20, Option(args, "--frames", 150));
        string? screenshot = null;
        // Stops one short of the end so that args[i + 1] exists: a trailing --screenshot is
        // ignored, and of several the last one wins.
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--screenshot") screenshot = args[i + 1];
        var content = ContentLocator.Find(AppContext.BaseDirectory) ?? ContentLocator.Find();
        if (content == null) { Console.Error.WriteLine("content folder not found"); return 1; }
        // Stays outside the try, so a window that failed to open is not closed in the finally
        // block.
        if (!WindowFrames.Open("Kelvorn ui bench")) return 1;
        try
        {
            Report.Machine("start");
            Measure(content, rounds, frames, screenshot);
            Report.Machine("end");
            return Report.ExitCode;
        }
        finally
        {
            Rl.Raylib.CloseWindow();
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // The fallback covers a missing name (index -1), a name with nothing after it and a value
        // that is no integer: "--rounds abc" gives 6. Of repeated names the first counts.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    private static void Measure(string content, int rounds, int frames, string? screenshot)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = content });
        var ui = UiSystem.Of(host);
        // Declared after the host, so it is disposed first, while the host it was given still
        // exists.
        using var renderer = new RaylibUiRenderer(host);
        host.AddSystem(renderer);
        var canvas = Build(out int elements, out int labels);
        var touches = new List<Touch>();
        var changing = new List<Label>();
        canvas.SceneObject.GetComponentsInChildren(changing);
        // The prefixes pick the list's rich texts and the grid's counters and leave out the
        // "Invite" labels. A new label in Build takes part only if its text starts with one of
        // them.
        changing = changing.Where(l => l.Text.StartsWith("<b>", StringComparison.Ordinal) || l.Text.StartsWith('x')).Take(Changing).ToList();
        // The texts a frame can set, made before measuring so that the bench's own strings are not counted.
        var texts = Enumerable.Range(0, 100).Select(n => $"<b>Player {n}</b> <color=#80FF80>{n * 37}</color> and a longer tail of words").ToArray();
        // 7919 shares no factor with 1000, so the hundred numbers all differ and jump about: x0,
        // x919, x838, x757. The leading x must stay, since step uses it to tell counters from rich
        // texts.
        var counters = Enumerable.Range(0, 100).Select(n => "x" + (n * 7919 % 1000)).ToArray();

        int frame = 0;
        bool textChanges = false;
        // Captures frame and textChanges as variables, not values, so one delegate serves both
        // cases and sees each change of the flag.
        Action step = () =>
        {
            frame++;
            // The pointer runs from x 200 to 599 at y 300 and starts over every 400 frames, which
            // keeps it over the list in the left half of the screen. It moves in the unchanged
            // case too.
            ui.Events.Process(touches, 0, null, null, new Vector2(200 + (frame % 400), 300));
            if (!textChanges) return;
            for (int i = 0; i < changing.Count; i++)
            {
                var l = changing[i];
                // The index moves on by one each frame, so a label never gets the text it had in
                // the changing frame before: label 0 has x919 in frame 1 and x838 in frame 2. Both
                // pools hold 100 entries, matching the modulo.
                l.Text = l.Text.StartsWith('x') ? counters[(frame + i) % 100] : texts[(frame + i) % 100];
            }
            // Done here rather than left to the host, so the full rebuild counts as part of the
            // step and not of the submit time.
            LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.RectTransform);
        };
        Action submit = () =>
        {
            Rl.Raylib.ClearBackground(new Rl.Color(20, 24, 32, 255));
            // A fixed time step, so the host advances equally per frame however long the frame
            // really took.
            host.Step(1f / 60f);
        };

        Console.WriteLine($"ui: {elements} elements, {labels} text labels, 1280x720, the interface renderer and its font");
        Console.WriteLine($"  step = pointer and the case's changes; draw submission = the host's frame (layout, interface drawing)");
        Console.WriteLine($"  warm-up: 120 frames of each case; then {rounds} alternating rounds of {frames} frames");
        var changed = new FrameSamples();
        var still = new FrameSamples();
        long changedBytes = 0, stillBytes = 0;
        int stillAllocating = 0;
        // Passing null for the samples leaves these frames unrecorded. Each case gets its own
        // warm-up because they run different code.
        textChanges = true;
        WindowFrames.Run(120, null, step, submit);
        textChanges = false;
        WindowFrames.Run(120, null, step, submit);
        Alternate.Rounds(rounds,
            _ =>
            {
                textChanges = false;
                // Unrecorded frames after the switch, so that work left over from a round of
                // changing texts is not charged to the unchanged case.
                WindowFrames.Run(5, null, step, submit);
                // One frame a call, so that the frames that allocate are counted (a one-off of a few bytes is allowed).
                for (int k = 0; k < frames; k++)
                {
                    // Counts this thread's allocations only, and includes whatever
                    // WindowFrames.Run itself allocates for the call.
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    WindowFrames.Run(1, still, step, submit);
                    long d = GC.GetAllocatedBytesForCurrentThread() - a0;
                    if (d > 0) stillAllocating++;
                    stillBytes += d;
                }
            },
            _ =>
            {
                textChanges = true;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                // One call for the whole round, since only the average is reported here. No
                // settling frames are needed, as the first frame already changes the texts.
                WindowFrames.Run(frames, changed, step, submit);
                changedBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            });
        // Runs after the measuring and unrecorded, so saving the image affects no figure. The save
        // follows submit, when the frame has been drawn.
        if (screenshot != null) WindowFrames.Run(1, null, step, () => { submit(); WindowFrames.SaveScreen(screenshot); });

        Report.Note("raylib's font loader prints \"Character [0x...] size is bigger than expected font size\" for the font's tall accented capitals while it packs the atlas; those glyphs are packed whole and drawn right.");
        changed.Print("text changes every frame:");
        Report.Part("  bytes allocated per frame", $"{changedBytes / (double)changed.Whole.Count:F0}");
        still.Print("nothing changed:");
        Report.Part("  bytes allocated per frame", $"{stillBytes / (double)still.Whole.Count:F1} ({stillAllocating} of {still.Whole.Count} frames allocated)");
        Report.Check("ui", "frame p99, text changes every frame", changed.Whole.P99, "ms", Target.AtMost, 1000.0 / 60);
        // Checks the submit part alone against a tighter limit than the 16.7 ms of a whole frame
        // at 60 a second.
        Report.Check("ui", "host frame p99, text changes every frame", changed.Submit.P99, "ms", Target.AtMost, 4);
        Report.Check("ui", "frame p99, nothing changed", still.Whole.P99, "ms", Target.AtMost, 1000.0 / 60);
        Report.Check("ui", "host frame p99, nothing changed", still.Submit.P99, "ms", Target.AtMost, 2);
        // The limit is an average, which leaves room for a one-off: over 900 frames (6 rounds of
        // 150) up to 900 bytes pass.
        Report.Check("ui", "bytes per frame, nothing changed", stillBytes / (double)still.Whole.Count, "B", Target.AtMost, 1, "F1");
    }

    /// <summary>
    /// Ends at exactly 500 elements and 200 labels: canvas, view, content and grid are 4, the 40
    /// rows add 240 elements and 120 labels, 80 labelled cells add 160 and 80, and 96 bare cells
    /// fill the rest.
    /// </summary>
    private static Canvas Build(out int elements, out int labels)
    {
        // Locals, because a local function such as Child cannot capture out parameters; they are
        // copied out at the end.
        int count = 0, texts = 0;
        var root = new SceneObject("Canvas", new RectTransform());
        var canvas = root.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        count++;

        // Every element below the canvas must be made here, or the count that ends the grid loop
        // goes wrong.
        RectTransform Child(RectTransform parent, string name)
        {
            var o = new SceneObject(name, new RectTransform());
            var rt = (RectTransform)o.Transform;
            rt.SetParent(parent, false);
            count++;
            return rt;
        }

        // Left: a scroll view with 40 rows of an icon, two labels and a button with a label (5 elements, 3 labels each).
        var view = Child(canvas.RectTransform, "List");
        view.AnchorMin = new Vector2(0, 0); view.AnchorMax = new Vector2(0.5f, 1); view.SizeDelta = new Vector2(-20, -20);
        view.SceneObject.AddComponent(new Image { Color = Color.Gray });
        view.SceneObject.AddComponent(new RectMask());
        var content = Child(view, "Content");
        // Anchored and pivoted at the top edge, so the content grows downwards as the fitter below
        // sets its height from the rows.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = Vector2.One; content.Pivot = new Vector2(0.5f, 1); content.SizeDelta = Vector2.Zero;
        content.SceneObject.AddComponent(new VerticalLayoutGroup { Spacing = 4, ChildForceExpandHeight = false });
        content.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        view.SceneObject.AddComponent(new ScrollRect { Content = content, Horizontal = false });
        for (int i = 0; i < 40; i++)
        {
            var row = Child(content, "Row");
            row.SceneObject.AddComponent(new Image { Color = Color.Black });
            row.SceneObject.AddComponent(new HorizontalLayoutGroup { Spacing = 6, Padding = new Padding(4, 4, 4, 4), ChildForceExpandWidth = false });
            var icon = Child(row, "Icon");
            icon.SceneObject.AddComponent(new Image { Color = Color.Yellow });
            icon.SceneObject.AddComponent(new LayoutElement { PreferredWidth = 32, PreferredHeight = 32 });
            for (int l = 0; l < 2; l++)
            {
                var t = Child(row, "Text");
                t.SceneObject.AddComponent(new Label { Text = $"<b>Player {i}</b> <color=#80FF80>{i * 37}</color> and a longer tail of words", FontSize = 16 });
                t.SceneObject.AddComponent(new LayoutElement { PreferredWidth = 180, FlexibleWidth = 1 });
                texts++;
            }
            var button = Child(row, "Button");
            button.SceneObject.AddComponent(new Image { Color = Color.Blue });
            button.SceneObject.AddComponent(new Button());
            button.SceneObject.AddComponent(new LayoutElement { PreferredWidth = 60 });
            var bl = Child(button, "Text");
            bl.AnchorMin = Vector2.Zero; bl.AnchorMax = Vector2.One; bl.SizeDelta = Vector2.Zero;
            // Not a raycast target, so the pointer hits the button behind the text.
            bl.SceneObject.AddComponent(new Label { Text = "Invite", FontSize = 14, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
            texts++;
        }

        // Right: a grid of cells (image + label), until the screen has 500 elements and 200 labels.
        var grid = Child(canvas.RectTransform, "Grid");
        grid.AnchorMin = new Vector2(0.5f, 0); grid.AnchorMax = Vector2.One; grid.SizeDelta = new Vector2(-20, -20);
        // Nine columns take 9 × 60 + 8 × 4 = 572 units, within the 620 left in this half; the 176
        // cells make 20 rows, 676 units high.
        grid.SceneObject.AddComponent(new GridLayoutGroup { CellSize = new Vector2(60, 30), Spacing = new Vector2(4, 4), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 9 });
        while (count < 500)
        {
            var cell = Child(grid, "Cell");
            cell.SceneObject.AddComponent(new Image { Color = Color.Green, Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.6f });
            // Tests the count again because the cell just added may have been number 500.
            if (texts < 200 && count < 500)
            {
                var t = Child(cell, "Text");
                t.AnchorMin = Vector2.Zero; t.AnchorMax = Vector2.One; t.SizeDelta = Vector2.Zero;
                t.SceneObject.AddComponent(new Label { Text = "x" + count, FontSize = 12, Alignment = TextAnchor.MiddleCenter });
                texts++;
            }
        }
        elements = count;
        labels = texts;
        return canvas;
    }
}
