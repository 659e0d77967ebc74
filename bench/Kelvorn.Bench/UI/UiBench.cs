using System.Diagnostics;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Bench.UI;

/// <summary>
/// A screen of 500 elements (200 of them text labels) in nested layout groups and a scroll view. Each frame:
/// the host steps, a hovering pointer is processed, and the layout is rebuilt from scratch (the worst case), then
/// every graphic is turned into its draw data as the renderer would. A second run rebuilds only what changed.
/// </summary>
public static class UiBench
{
    public static void Run(string[] args)
    {
        using var host = new EngineHost();
        var ui = UiSystem.Of(host);
        ui.ScreenSize = new Vector2(1280, 720);
        var canvas = Build(out int elements, out int labels);
        var touches = new List<Touch>();
        var mesh = new UiMesh();
        var graphics = new List<Graphic>();
        canvas.SceneObject.GetComponentsInChildren(graphics);

        void Frame(bool rebuild, int i)
        {
            host.Step(1f / 60f);
            var mouse = new Vector2(200 + (i % 400), 300);
            ui.Events.Process(touches, 0, null, null, mouse);
            if (rebuild) LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.RectTransform);
            else ui.RebuildLayouts();
            for (int g = 0; g < graphics.Count; g++)
            {
                switch (graphics[g])
                {
                    case Image image: mesh.Clear(); image.Populate(mesh, Color.White); break;
                    case Label label: _ = label.Layout.VisibleGlyphCount; break;
                }
            }
        }

        Console.WriteLine($"ui frame: {elements} elements, {labels} text labels, layout rebuilt every frame");
        Measure("rebuilt every frame", f => Frame(true, f), 2.0);
        Measure("nothing changed", f => Frame(false, f), 2.0);
    }

    private static void Measure(string name, Action<int> frame, double targetMs)
    {
        for (int i = 0; i < 300; i++) frame(i); // warm up
        const int frames = 2_000;
        var sw = new Stopwatch(); // made before counting so it is not counted
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        sw.Start();
        for (int i = 0; i < frames; i++) frame(i);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"  {name}:");
        Console.WriteLine($"    time per frame    {ms:F3} ms   (target < {targetMs} ms)  {(ms < targetMs ? "ok" : "OVER")}");
        Console.WriteLine($"    bytes per frame   {allocated / (double)frames:F1}      (target 0)       {(allocated == 0 ? "ok" : "OVER")}  ({allocated} bytes in {frames} frames)");
        Console.WriteLine($"    gen0 collections  {GC.CollectionCount(0) - gcBefore}");
    }

    private static Canvas Build(out int elements, out int labels)
    {
        int count = 0, texts = 0;
        var root = new SceneObject("Canvas", new RectTransform());
        var canvas = root.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        count++;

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
            bl.SceneObject.AddComponent(new Label { Text = "Invite", FontSize = 14, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
            texts++;
        }

        // Right: a grid of cells (image + label), until the screen has 500 elements and 200 labels.
        var grid = Child(canvas.RectTransform, "Grid");
        grid.AnchorMin = new Vector2(0.5f, 0); grid.AnchorMax = Vector2.One; grid.SizeDelta = new Vector2(-20, -20);
        grid.SceneObject.AddComponent(new GridLayoutGroup { CellSize = new Vector2(60, 30), Spacing = new Vector2(4, 4), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 9 });
        while (count < 500)
        {
            var cell = Child(grid, "Cell");
            cell.SceneObject.AddComponent(new Image { Color = Color.Green, Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.6f });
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
