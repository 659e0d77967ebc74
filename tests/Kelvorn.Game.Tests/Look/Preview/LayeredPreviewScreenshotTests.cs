/*
 * Draws eight layered character previews into an off-screen texture and checks the pixels against
 * the colours their materials were given. The columns are the two characters at two levels each;
 * the first row keeps the authored colours and the second is changed by Recolour. All drawing
 * happens inside LookWindow.Run, which hands back the pixels and a list of expected colours. The
 * assertions then cut out each cell with Region and count the pixels that Near accepts. Centre
 * places the previews and also locates their pixels, so layout and checks stay in step.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.UI;
using static Raylib_cs.Raylib;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Game.Tests.Look.Preview;

/// <summary>The menus' layered picture of both characters in both transformation levels, in two colour sets, drawn by the interface renderer.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class LayeredPreviewScreenshotTests
{
    private const int Width = 320, Height = 240, Line = 2;
    /// <summary>
    /// Canvas units are target pixels divided by this factor: 320 / 0.625 = 512 and 240 / 0.625 =
    /// 384.
    /// </summary>
    private const float Scale = 0.625f;
    private static readonly Color Background = new(0.16f, 0.18f, 0.22f);
    private readonly LookWindow _window;

    public LayeredPreviewScreenshotTests(LookWindow window) => _window = window;

    /// <summary>A skin's pieces at a level as the menus hold them: the level's own outfit, before the preview's rules and colour overrides.</summary>
    private static (BodyProperty Race, List<InventoryElement> Pieces) Worn(int characterId, int level)
    {
        var c = LookContent.Settings.GetCharacterById(characterId)!;
        var skin = c.characterOutfits[0];
        // A level with no outfit for this skin returns null, and the skin's own outfit is used.
        // The identity function passed below leaves the item ids unconverted.
        var property = c.GetTransformationLine(Line)!.GetOutfit(level, skin.networkId) ?? skin.outfitProperty;
        return (LookContent.Settings.GetRace(property.BodyId)!, LookContent.Resolve(property.GetConvertedOufit(id => id)));
    }

    /// <summary>
    /// Writes new colour ids straight into the pieces, so it has to run before they are passed to
    /// Request. Body and aura keep their colours. The remainder keeps ids within 0 to 99; with
    /// start 54, the second colour of a piece is (54 + 13 + its type number) % 100.
    /// </summary>
    private static void Recolour(List<InventoryElement> pieces, int start)
    {
        foreach (var p in pieces)
        {
            if (p.Type is ItemType.Body or ItemType.Aura) continue;
            for (int i = 0; i < p.ColorData.Count; i++) p.ColorData[i] = (start + i * 13 + (int)p.Type) % 100;
        }
    }

    // Cell centres in canvas units (origin lower left; the canvas is 512 × 384).
    private static Vector2 Centre(int row, int col) => new(64 + col * 128, 384 - 96 - row * 176);

    [Fact]
    public void BothCharactersInBothLevelsAndTwoColourSetsShowTheirPaintedColours()
    {
        var shot = FighterLookScreenshotTests.ShotPath("kelvorn-layered-preview.png");
        var catalogue = new OutfitCatalogue(Newtonsoft.Json.JsonConvert.DeserializeObject<List<Kelvorn.Game.Backend.Records.DBOutfitItem>>(File.ReadAllText(Path.Combine(LookContent.Root, "look", "outfit_items.json")))!);
        // Host, renderer and texture are released when this function ends, so only plain values
        // leave it: the pixel bytes and a list that ToList has already evaluated.
        var (pixels, cells) = _window.Run(() =>
        {
            using var host = LookContent.Host();
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = Scale });
            UiBuild.Panel(UiBuild.Stretch(UiBuild.Node("Backdrop", canvas.Transform)), Background);
            var pool = new SceneObject("pool", new RectTransform()).AddComponent<PaintableElementPooling>();
            pool.ResolveSprite = LookContent.Art.Sprite;
            var made = new List<(int Row, int Col, PaintableElementManager Preview)>();
            for (int row = 0; row < 2; row++)
                for (int col = 0; col < 4; col++)
                {
                    // Columns 0 and 1 are character 1 at levels 0 and 1; columns 2 and 3 are
                    // character 2 at the same levels.
                    int character = col < 2 ? 1 : 2, level = col % 2;
                    var (race, pieces) = Worn(character, level);
                    if (row == 1) Recolour(pieces, 40 + col * 7);
                    var node = UiBuild.At(UiBuild.Node($"preview {row} {col}", canvas.Transform), Vector2.Zero, new Vector2(96, 128), Centre(row, col), new Vector2(0.5f, 0.5f));
                    var preview = node.SceneObject.AddComponent<PaintableElementManager>();
                    (preview.Settings, preview.Catalogue, preview.Pool) = (LookContent.Settings, catalogue, pool);
                    preview.Request(race, pieces, level, Line);
                    made.Add((row, col, preview));
                }

            var target = LoadRenderTexture(Width, Height);
            try
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Black);
                // This single step makes the interface renderer draw, so it must come between
                // BeginTextureMode and EndTextureMode to land in the texture.
                host.Step(1f / 60);
                // Raylib batches its draw calls; flushing here sends what is pending while the
                // texture is still the target.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                EndTextureMode();
                // What each figure was asked to paint: the first tone of the first colour of its clothes and skin.
                var asked = made.Select(m => (m.Row, m.Col,
                    Cloth: m.Preview.elements.First(e => e.Hash == "Cloth").Material!.GetColor(ToneMask.SlotName(0)),
                    Skin: m.Preview.elements.First(e => e.Hash == "Body").Material!.GetColor(ToneMask.SlotName(0)),
                    Images: m.Preview.elements.Count(e => e.Icon.Sprite != null))).ToList();
                // The pixels are read before the finally block unloads the texture.
                return (RaylibCapture.ReadPixels(target, shot), asked);
            }
            finally { UnloadRenderTexture(target); }
        });

        Assert.True(File.Exists(shot));
        var table = LookContent.Settings.colorDatabase;
        foreach (var (row, col, cloth, skin, images) in cells)
        {
            Assert.True(images >= 8, $"row {row} col {col} has {images} pictured images");
            if (row == 0)
            {
                // The plain set paints what the world's figures wear.
                var worn = LookContent.Outfit(col < 2 ? 1 : 2, 0, Line, col % 2);
                Assert.Equal(table.GetColor(worn.First(p => p.Type == ItemType.Cloth).ColorData[0])!.GetTone(0), cloth);
            }
            else Assert.NotEqual(cells.First(c => c.Row == 0 && c.Col == col).Cloth, cloth);
            var region = Region(pixels, Centre(row, col));
            // A count above a small threshold is used, since shading and overlapping layers leave
            // only part of the cloth in its first tone.
            Assert.True(region.Count(c => Near(c, cloth)) > 20, $"cloth colour missing at row {row} col {col}");
            Assert.True(region.Count(c => Near(c, skin)) > 10, $"skin colour missing at row {row} col {col}");
            // The commonest raw mask code (slot 0 at full shade) never reaches the screen.
            Assert.DoesNotContain(region, c => c.R8 == 8 && c.G8 == 255 && c.B8 == 0);
        }
    }

    private static List<Color> Region(byte[] rgba, Vector2 centre)
    {
        var list = new List<Color>();
        // The cell is 96 × 128 canvas units around its centre. For the centre (64, 288), x runs
        // from 16 × 0.625 = 10 to 112 × 0.625 = 70.
        int x0 = (int)((centre.X - 48) * Scale), x1 = (int)((centre.X + 48) * Scale);
        // The canvas counts y from the bottom and the pixel rows from the top, so y is subtracted
        // from the height. For the same centre the rows run from 240 - 220 = 20 to 240 - 140 =
        // 100, the end excluded.
        int y0 = (int)(Height - (centre.Y + 64) * Scale), y1 = (int)(Height - (centre.Y - 64) * Scale);
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                // Pixels are stored row by row with four bytes each, in the order red, green,
                // blue, alpha.
                int i = (y * Width + x) * 4;
                list.Add(Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
            }
        return list;
    }

    /// <summary>
    /// Each channel may differ by up to 3 to allow for rounding on the way to the screen; alpha is
    /// not compared.
    /// </summary>
    private static bool Near(Color a, Color b) => Math.Abs(a.R8 - b.R8) <= 3 && Math.Abs(a.G8 - b.G8) <= 3 && Math.Abs(a.B8 - b.B8) <= 3;
}
