/*
 * Draws the outfit editor's widgets with the real interface renderer and checks them by reading
 * pixels back. Each test passes a callback to the shared window, builds a host, canvas and
 * controllers there, steps the host once into a render texture, exports the picture and returns
 * plain numbers or colours. Comparisons of the results follow after the callback, when the native
 * resources have been released. Canvas scale is 1 and the interface's screen size equals the
 * texture size, so the positions given to Area are also pixel positions in the image; moving an
 * area means moving its probes.
 */
using Kelvorn.Game.Look.Art;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.UI;
using Raylib_cs;
using static Kelvorn.Game.Tests.Look.LoadoutFixture;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.Look.Editor;

/// <summary>The editor's strip, grid and palette drawn by the interface renderer: a locked cell, the equipped cell with painted icons and a category's swatches under the back button.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class OutfitEditorScreenshotTests
{
    /// <summary>
    /// The window is shared through the xUnit collection, whose test classes do not run in parallel
    /// with each other. The drawing calls go through its Run method.
    /// </summary>
    private readonly LookWindow _window;

    public OutfitEditorScreenshotTests(LookWindow window) => _window = window;

    /// <summary>
    /// Takes x and y from the parent's top left corner with y growing downwards, as in the exported
    /// image. The interface's y axis points up from that anchor, so y is negated: an area at (5,
    /// 55) is placed at (5, -55).
    /// </summary>
    private static RectTransform Area(Kelvorn.Engine.Scene.Transform parent, string name, float x, float y, float w, float h)
        => UiBuild.At(UiBuild.Node(name, parent), new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y), new Vector2(0, 1));

    [Fact]
    public void GridCellsWithoutAnAuthoredIconShowTheirOwnPiecePainted()
    {
        var shot = FighterLookScreenshotTests.ShotPath("kelvorn-outfit-grid-pieces.png");
        string[] pieces = { "hair_1", "cloth_1", "pants_1", "boots_1", "gloves_1", "hair_2", "cloth_2", "boots_2" };
        var shapes = LookContent.Settings.shapeDatabase;
        // The callback hands back one pixel count per piece, in the order of the pieces array,
        // which lets the final loop name the failing piece.
        var result = _window.Run(() =>
        {
            using var host = new EngineHost();
            // Declared after the host, so it is disposed before the host it draws for.
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            // Must agree with the 320 by 160 render texture below, or the pixel positions used for
            // counting would no longer fall on the cells.
            UiSystem.Of(host).ScreenSize = new Vector2(320, 160);
            var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
            UiBuild.Panel(UiBuild.Stretch(UiBuild.Node("Backdrop", canvas.Transform)), new Kelvorn.Engine.Graphics.Color(0.05f, 0.25f, 0.3f));
            // The art source is static; the finally block restores it so that tests run later do
            // not see this one's art.
            var previous = LookArt.Current;
            LookArt.Current = LookContent.Art;
            try
            {
                var pool = new SceneObject("pool", new RectTransform()).AddComponent<Kelvorn.Game.Look.Preview.PaintableElementPooling>();
                pool.ResolveSprite = LookContent.Art.Sprite;
                var grid = new ItemGridController { Content = Area(canvas.Transform, "Grid", 5, 5, 310, 150), Columns = 5, Pool = pool, ColorTable = LookContent.Settings.colorDatabase };
                // An empty sprite database leaves the cells no authored icon, which forces each of
                // them to picture its own shape.
                grid.Initialize(new CustomSpriteDatabase(), (_, _) => { });
                // Bright colours of the table, one per item, so each cell's paint can be told apart.
                var items = pieces.Select((hash, i) =>
                {
                    var shape = shapes.Database.First(x => x?.hash == hash)!;
                    // The first colour steps by 6, from 17 for the first piece to 59 for the
                    // eighth, while the second is 70 throughout. The counting below looks for the
                    // first colour, so a cell that showed its neighbour's paint would fail.
                    var colors = new List<int> { 17 + i * 6, 70 };
                    return new OutfitItem { itemId = shape.id, shape = shape, Colors = { new OutfitItem.VersionColors(0, colors, colors) } };
                }).ToList();
                grid.Configure(items, new());
                var target = LoadRenderTexture(320, 160);
                try
                {
                    BeginTextureMode(target);
                    ClearBackground(Raylib_cs.Color.Black);
                    // A single step lays out and draws the scene. It has to run while the texture
                    // is the active target, otherwise the image read back would hold just the
                    // black clear colour.
                    host.Step(1f / 60);
                    // Raylib collects draw calls in a batch; this sends what is pending to the
                    // texture before the target is switched back.
                    Rlgl.DrawRenderBatchActive();
                    EndTextureMode();
                    var image = LoadImageFromTexture(target.Texture);
                    // Render textures are stored bottom row first, so the flip makes row 0 the top
                    // for both the exported picture and the GetImageColor positions.
                    ImageFlipVertical(ref image);
                    ExportImage(image, shot);
                    var counts = new List<int>();
                    for (int i = 0; i < items.Count; i++)
                    {
                        // The expected colour is read from the item's own first colour and that
                        // colour's first tone, the same data the cell was given, so no shade is
                        // written into the test.
                        var want = LookContent.Settings.colorDatabase.GetColor(items[i].GetColors(0)[0])!.GetTone(0);
                        // Cells are 55 wide with a spacing of 4, giving a step of 59 from the
                        // grid's origin at 5. Item 6 in five columns is column 1, row 1, so its
                        // window starts at (64, 64).
                        int x0 = 5 + i % 5 * 59, y0 = 5 + i / 5 * 59, near = 0;
                        for (int y = y0; y < y0 + 55; y++)
                            for (int x = x0; x < x0 + 55; x++)
                            {
                                var c = GetImageColor(image, x, y);
                                // A difference of 3 out of 255 per channel allows for rounding in
                                // the shader; alpha is not compared.
                                if (Math.Abs(c.R - want.R8) <= 3 && Math.Abs(c.G - want.G8) <= 3 && Math.Abs(c.B - want.B8) <= 3) near++;
                            }
                        counts.Add(near);
                    }
                    UnloadImage(image);
                    return counts;
                }
                finally { UnloadRenderTexture(target); }
            }
            finally { LookArt.Current = previous; }
        });
        // Every cell shows a sizeable painted picture of its own piece, not an empty box or a speck.
        for (int i = 0; i < pieces.Length; i++) Assert.True(result[i] > 30, $"{pieces[i]}: {result[i]} pixels of its colour");
    }

    [Fact]
    public void StripGridAndPaletteShowTheEditorsState()
    {
        var shot = FighterLookScreenshotTests.ShotPath("kelvorn-outfit-editor.png");
        var result = _window.Run(() =>
        {
            using var host = new EngineHost();
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            UiSystem.Of(host).ScreenSize = new Vector2(320, 240);
            var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
            UiBuild.Panel(UiBuild.Stretch(UiBuild.Node("Backdrop", canvas.Transform)), new Kelvorn.Engine.Graphics.Color(0.05f, 0.25f, 0.3f));

            var f = new LoadoutFixture();
            for (int s = 20; s < 26; s++) f.AddRecord(s, ItemType.Cape);
            // The hat is worn further down, so this entry is what locks the cell of the plain
            // cape. The extra cape records have no shape and stay free.
            f.Shape(Hat).incompatibleShapes.Add(new IncompatibleShapes { shapeId = Cape });
            var gc = f.Controller(new SceneObject("o").AddComponent<UserOutfitInventory>());
            var editorHost = new RecordingEditorHost();
            // Record 20 is the one piece marked as owned, which is why clicking its cell equips
            // it.
            editorHost.Owned.Add(Record(20));
            var editor = new SceneObject("editor").AddComponent<CharacterCustomizationManager>();
            (editor.Catalogue, editor.Shapes, editor.ColorTable, editor.Loadout) = (f.Catalogue, f.Settings.shapeDatabase, f.Settings.colorDatabase, gc);
            editor.TabController.Content = Area(canvas.Transform, "Strip", 5, 5, 200, 40);
            editor.GridController.Content = Area(canvas.Transform, "Grid", 5, 55, 300, 180);
            editor.GridController.Columns = 4;
            editor.LayerController.Content = Area(canvas.Transform, "Layers", 150, 10, 80, 30);
            editor.ColorSlotHandler.colorSlotController.Content = Area(canvas.Transform, "Palette", 260, 5, 30, 230);
            // The click hook is static, so it is replaced before the simulated clicks below run
            // through it.
            EditorSound.PlayButton = () => { };
            // Cells of the cape shape picture the generated clothes, painted in a bright red of the table
            // (the fixture's extra cape records have no shape, so no icon).
            var icons = new CustomSpriteDatabase();
            // The hash ties this icon to the Cape shape, so it applies to the cells of that shape.
            // The first colour, 95, is the tone searched for in the pixels later.
            icons.data.Add(new CustomSpriteDatabase.Element { hash = f.Shape(Cape).hash, UIIcon = new UIIcon { sprite = "cloth_1/idle/0/c1", size = new Vector2(41, 55) }, colors = { 95, 80 }, paintableObject = PaintPreset.Standard(1) });
            var pool = new SceneObject("pool", new RectTransform()).AddComponent<Kelvorn.Game.Look.Preview.PaintableElementPooling>();
            pool.ResolveSprite = LookContent.Art.Sprite;
            editor.GridController.Pool = pool;
            // Initialize makes the grid's first ten cells, so the content areas and the pool have
            // to be assigned before it.
            editor.Initialize(editorHost, icons);

            var capes = f.Catalogue.Items.Where(r => r.itemType == ItemType.Cape).Select(r => new OutfitItemOverride(r.id, null)).ToList();
            var items = gc.Convert(capes, new(), new());
            // The grid picks icons and locks cells by shape, so the shapes are set on the
            // converted items before they enter the editor's database.
            gc.SetShapes(items);
            editor.SetDynamicDatabase(new() { (ItemType.Cape, items) });
            // Body, Hat and Cape become the three tabs in that order, which puts the cape tab
            // third in the strip. The worn body and hat follow; the hat brings in the
            // incompatibility.
            editor.Configure(new() { ItemType.Body, ItemType.Hat, ItemType.Cape }, new(), new() { new(Record(Body), 0, ItemType.Body, new() { 1 }, "bodyk*2*", ItemOrigin.root, 0), new(Record(Hat), 0, ItemType.Hat, new() { 1 }, "hatkk*44*", ItemOrigin.root, 0) }, new());

            var capeTab = editor.TabController.EnabledTabs.First(t => t.Data!.Type == ItemType.Cape);
            // The order of the clicks matters: the tab fills the grid with capes, the cell equips
            // record 20 and opens the palette, and the palette then opens a category.
            capeTab.Click();
            editor.GridController.Slots[1].Click();   // owned: equipped, palette opens
            editor.ColorSlotHandler.colorSlotController.Shown.ElementAt(3).Click();   // group3's swatches

            var target = LoadRenderTexture(320, 240);
            try
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Black);
                host.Step(1f / 60);
                Rlgl.DrawRenderBatchActive();
                EndTextureMode();
                var image = LoadImageFromTexture(target.Texture);
                ImageFlipVertical(ref image);
                ExportImage(image, shot);
                // Turns the image's bytes into 0 to 1 channels so that pixels can be compared with
                // the engine's own colours.
                Kelvorn.Engine.Graphics.Color At(int x, int y) { var c = GetImageColor(image, x, y); return new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f); }
                // Cells with icons: how many pixels of each carry the icon's first tone, and whether a raw mask code shows.
                var painted = new List<(int Near, bool Raw)>();
                // Just the first row of four is examined, which is why y runs over the fixed band
                // from 55 to 110. Cells without images are skipped, and the later NotEmpty check
                // keeps that from passing with nothing examined.
                foreach (var slot in editor.GridController.Slots.Take(4))
                {
                    if (slot.Icon.Images.Count == 0) continue;
                    // The painted image is the last one, since additional sprites lie under it.
                    // Its material holds the tone that should reach the screen.
                    var want = slot.Icon.Images[^1].Material!.GetColor(Kelvorn.Engine.Rendering.ToneMask.SlotName(0));
                    int x0 = 5 + slot.placement % 4 * 59, near = 0;
                    bool raw = false;
                    for (int y = 55; y < 110; y++)
                        for (int x = x0; x < x0 + 55; x++)
                        {
                            var c = At(x, y);
                            if (MathF.Abs(c.R - want.R) < 0.015f && MathF.Abs(c.G - want.G) < 0.015f && MathF.Abs(c.B - want.B) < 0.015f) near++;
                            // One such pixel is enough to fail the cell, since it means that the
                            // mask was drawn without being replaced by a tone.
                            raw |= c.R8 == 8 && c.G8 == 255 && c.B8 == 0;
                        }
                    painted.Add((near, raw));
                }
                // Each probe is an area's origin plus an offset. The cells step by 59, so the
                // highlighted one starts at 64 and the free one at 123, and both plain cells are
                // probed near their left edge, beside the icon. The swatch lies 32 below the back
                // button, the third tab begins 90 into the strip, and the second layer button 34
                // after the first.
                var probes = (Locked: At(5 + 3, 55 + 27), Highlighted: At(5 + 59 + 10, 55 + 10), Free: At(5 + 118 + 3, 55 + 27), Back: At(260 + 3, 5 + 3), Swatch: At(260 + 15, 5 + 32 + 15), Tab: At(5 + 90 + 20, 5 + 20), Layer1: At(150 + 3, 10 + 3), Layer2: At(150 + 34 + 3, 10 + 3));
                UnloadImage(image);
                return (probes, editor.TempInventory.Count(x => x.ItemId == Record(20)), editor.ColorSlotHandler.colorSlotController.Shown.Count(), painted);
            }
            finally { UnloadRenderTexture(target); }
        });

        var (p, equipped, swatches, painted) = result;
        Assert.NotEmpty(painted);
        Assert.All(painted, cell => Assert.True(cell.Near > 20 && !cell.Raw, $"cell icon not painted: {cell}"));
        Assert.True(File.Exists(shot));
        // Record 20 must be worn exactly once, and group 3 offers its ten colours; the back button
        // is not counted among them.
        Assert.Equal((1, 10), (equipped, swatches));
        // Allows about 7 steps of 255 per channel and ignores alpha.
        static bool Near(Kelvorn.Engine.Graphics.Color c, Kelvorn.Engine.Graphics.Color e) => MathF.Abs(c.R - e.R) < 0.03f && MathF.Abs(c.G - e.G) < 0.03f && MathF.Abs(c.B - e.B) < 0.03f;
        Assert.True(Near(p.Locked, EditorSlotView.Backgrounds[ItemGridSlot.EmptyBackground]), $"locked cell {p.Locked}");
        // Highlighted elements are recognised by green clearly exceeding red instead of by an
        // exact shade, so the tint may be blended with the background.
        Assert.True(p.Highlighted.G > p.Highlighted.R + 0.1f, $"highlighted cell {p.Highlighted}");
        Assert.True(Near(p.Free, EditorSlotView.Backgrounds[ItemGridSlot.NormalBackground]), $"free cell {p.Free}");
        Assert.True(Near(p.Back, EditorSlotView.Backgrounds[0]), $"back button {p.Back}");
        // Group 3 begins at table position 30, whose red channel is the byte 0x30 in the fixture's
        // colours.
        Assert.True(Near(p.Swatch, new(0x30 / 255f, 0, 0)), $"first swatch of group 3 {p.Swatch}");
        Assert.True(p.Tab.G > p.Tab.R + 0.1f, $"selected tab {p.Tab}");
        Assert.True(p.Layer1.G > p.Layer1.R + 0.1f, $"first layer button {p.Layer1}");
        Assert.True(Near(p.Layer2, EditorSlotView.Backgrounds[0]), $"second layer button {p.Layer2}");
    }

    [Fact]
    public void PickersAndTransformationTabsDrawTheirRows()
    {
        var shot = FighterLookScreenshotTests.ShotPath("kelvorn-outfit-pickers.png");
        var result = _window.Run(() =>
        {
            using var host = new EngineHost();
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            UiSystem.Of(host).ScreenSize = new Vector2(320, 240);
            var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
            UiBuild.Panel(UiBuild.Stretch(UiBuild.Node("Backdrop", canvas.Transform)), new Kelvorn.Engine.Graphics.Color(0.05f, 0.25f, 0.3f));
            EditorSound.PlayButton = () => { };

            // Layers 0..5 in a view of four rows; the tap marks the third.
            var layers = LayerPicker.Create(canvas.Transform, new Vector2(40, 130), new Vector2(5, 5));
            // Four rows at a step of 32 plus the leading 2 fill the view's height of 130, so
            // layers 4 and 5 start outside it.
            layers.Initialize(Enumerable.Range(0, 6).ToList(), null);
            layers._template!.ActiveElements[2].button!.OnClick.Invoke();

            // Eight hues; the second is ignored and the last brought to the front.
            var table = new ColorDatabase();
            string[] hues = { "#E03030", "#30E030", "#3030E0", "#E0E030", "#30E0E0", "#E030E0", "#F0F0F0", "#F08020" };
            // The id is one more than the position, which makes the two distinguishable in the
            // picker's lists below.
            for (int i = 0; i < hues.Length; i++) table.colorList.Add(new ColorObject { id = i + 1, hash = "h" + i, baseColor = hues[i] });
            var colors = ColorPicker.Create(canvas.Transform, new Vector2(40, 230), new Vector2(55, 5));
            colors.ColorTable = table;
            // Both lists hold positions, not ids: 1 leaves out #30E030 and 7 moves #F08020 to the
            // front. The rows therefore start with positions 7, 0 and 2, which is the order probed
            // below.
            colors.Initialize(null, new() { 1 }, new() { 7 });

            var outfits = new SceneObject("o").AddComponent<UserOutfitInventory>();
            // The two outfits differ just in their second number, 0 and 1, so tabs 0 and 1 have
            // something stored and tab 2 does not.
            outfits.InventoryData.Add(new InventoryElementData(1, 0, 1, new()));
            outfits.InventoryData.Add(new InventoryElementData(1, 1, 1, new()));
            var prefs = Kelvorn.Engine.Storage.Preferences.InMemory();
            prefs.SetString("transformationName00", "Base");
            prefs.SetString("transformationName01", "Second");
            var window = new SceneObject("window").AddComponent<TransformationCustomizationHandler>();
            var tabs = window.SceneObject.AddComponent<TransformationTabController>();
            (tabs.Outfits, tabs.Store, tabs.maxSlots, tabs.Content) = (outfits, prefs, 3, Area(canvas.Transform, "Tabs", 110, 5, 120, 100));
            window.transformationTabController = tabs;
            // The window passes a tapped tab's index to this callback, so the click on tab 1 comes
            // back to the controller as its highlight.
            window.Initialize(tabs.SetHighlight);
            window.Configure();
            tabs.Tabs[1].Click();

            var target = LoadRenderTexture(320, 240);
            try
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Black);
                host.Step(1f / 60);
                Rlgl.DrawRenderBatchActive();
                EndTextureMode();
                var image = LoadImageFromTexture(target.Texture);
                ImageFlipVertical(ref image);
                ExportImage(image, shot);
                Kelvorn.Engine.Graphics.Color At(int x, int y) { var c = GetImageColor(image, x, y); return new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f); }
                // Rows sit 2 apart after the list's leading spacing.
                int Row(int i) => 5 + 2 + i * 32 + 8;
                // With the list's top at 5, Row(1) is 5 + 2 + 32 + 8 = 47, a point inside the
                // second row. The probes keep 4 from the left edge, and the tabs are probed at
                // steps of 32 from their area's top.
                var probes = (Layer1: At(5 + 4, Row(1)), Layer2: At(5 + 4, Row(2)), Color0: At(55 + 4, Row(0)), Color1: At(55 + 4, Row(1)), Color2: At(55 + 4, Row(2)),
                    Tab0: At(110 + 4, 5 + 4), Tab1: At(110 + 4, 5 + 32 + 4), Tab2: At(110 + 4, 5 + 64 + 4));
                UnloadImage(image);
                return probes;
            }
            finally { UnloadRenderTexture(target); }
        });

        Assert.True(File.Exists(shot));
        static bool Near(Kelvorn.Engine.Graphics.Color c, Kelvorn.Engine.Graphics.Color e) => MathF.Abs(c.R - e.R) < 0.03f && MathF.Abs(c.G - e.G) < 0.03f && MathF.Abs(c.B - e.B) < 0.03f;
        Assert.True(Near(result.Layer1, Kelvorn.Engine.Graphics.Color.White), $"unmarked layer row {result.Layer1}");
        // The click went to the element at position 2, so row 2 carries the mark while row 1 keeps
        // plain white.
        Assert.True(Near(result.Layer2, TemplateLayerPicker.MarkedTint), $"marked layer row {result.Layer2}");
        Assert.True(Near(result.Color0, new(0xF0 / 255f, 0x80 / 255f, 0x20 / 255f)), $"inserted colour first {result.Color0}");
        Assert.True(Near(result.Color1, new(0xE0 / 255f, 0x30 / 255f, 0x30 / 255f)), $"table colour 0 next {result.Color1}");
        Assert.True(Near(result.Color2, new(0x30 / 255f, 0x30 / 255f, 0xE0 / 255f)), $"ignored colour 1 left out {result.Color2}");
        // The three tabs cover the three icon states in turn: stored but not chosen, chosen by the
        // click, and without an outfit.
        Assert.True(Near(result.Tab0, TransformationTab.IconColors[0]), $"stored outfit tab {result.Tab0}");
        Assert.True(Near(result.Tab1, TransformationTab.IconColors[1]), $"chosen tab {result.Tab1}");
        Assert.True(Near(result.Tab2, TransformationTab.IconColors[2]), $"tab without outfit {result.Tab2}");
    }
}
