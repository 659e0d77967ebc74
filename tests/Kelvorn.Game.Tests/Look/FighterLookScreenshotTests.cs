/*
 * Draws painted figures with the Raylib renderer into a render texture and judges the result by
 * its pixels. Each test passes LookWindow.Run a function that builds a host, camera and figures,
 * steps a few frames, draws, and returns the pixels while also saving a picture in the temp
 * folder; the assertions then work on the returned bytes. World points become pixels through a
 * scale of image height divided by twice the camera's OrthographicSize, with the camera at the
 * image centre and y turned over. A change to a camera or image size must therefore be repeated in
 * that arithmetic.
 */
using Kelvorn.Game.Look.Effects;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Outfit;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.Look;

/// <summary>Both characters in both transformation levels, in three colour sets, drawn for real through the tone-mask shader.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class FighterLookScreenshotTests
{
    private const int Width = 960, Height = 720;
    private static readonly Color Background = new(0.16f, 0.18f, 0.22f);
    private readonly LookWindow _window;

    public FighterLookScreenshotTests(LookWindow window) => _window = window;

    public static string ShotPath(string name) => Path.Combine(Path.GetTempPath(), name);

    [Fact]
    public void CharactersInBothLevelsAndThreeColourSetsAreDrawnInTheirOwnColours()
    {
        var shot = ShotPath("kelvorn-look-fighters.png");
        var (pixels, slots) = _window.Run(() =>
        {
            using var host = LookContent.Host();
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = 5.2f;
            camera.BackgroundColor = Background;
            camera.Transform.Position = new Vector2(0, 5.5f);
            var centres = new List<(int Row, int Col, Vector2 At, List<InventoryElement> Outfit)>();
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 4; col++)
                {
                    // Columns 0 and 1 show character 1 and columns 2 and 3 character 2; odd
                    // columns are at level 1.
                    int character = col < 2 ? 1 : 2;
                    int level = col % 2;
                    var outfit = LookContent.Outfit(character, Math.Min(row, 1), 2, level);
                    // Row 2 starts from the same outfit choice as row 1 and gets new colours, from
                    // 40 in column 0 to 61 in column 3. This must happen before the figure is
                    // built from the outfit.
                    if (row == 2) Recolour(outfit, 40 + col * 7);
                    // The columns stand at x -5.7, -1.9, 1.9 and 5.7, and the rows have their feet
                    // at y 7.6, 4.0 and 0.4, which keeps the figures apart.
                    var at = new Vector2(-5.7f + col * 3.8f, 7.6f - row * 3.6f);
                    var (_, _, pieces) = LookContent.Figure(host, outfit, at.X, at.Y);
                    foreach (var p in pieces) if (p.HasTag("Aura")) p.Active(true);
                    centres.Add((row, col, at, outfit));
                }
            host.StepFrames(3);
            var target = LoadRenderTexture(Width, Height);
            try
            {
                BeginTextureMode(target);
                new RaylibRenderer(host).DrawWorld(host, Width, Height);
                EndTextureMode();
                return (RaylibCapture.ReadPixels(target, shot), centres);
            }
            finally { UnloadRenderTexture(target); }
        });

        Assert.True(File.Exists(shot));
        var table = LookContent.Settings.colorDatabase;
        // The camera shows 2 × 5.2 = 10.4 units from top to bottom, so one unit is about 69
        // pixels.
        float ppu = Height / 10.4f;
        foreach (var (row, col, at, outfit) in slots)
        {
            // Skin base tone shows at the chest-high torso of each figure; the body is painted, not white.
            var body = outfit.First(p => p.Type == ItemType.Body);
            var cloth = outfit.First(p => p.Type == ItemType.Cloth);
            var region = Region(pixels, at, ppu);
            // The first colour of a piece is searched for in its tone 0. A minimum count is asked
            // for, so a few stray matching pixels do not pass.
            Assert.True(region.Count(c => Near(c, table.GetColor(cloth.ColorData[0])!.GetTone(0))) > 20, $"cloth colour missing at row {row} col {col}");
            Assert.True(region.Count(c => Near(c, table.GetColor(body.ColorData[0])!.GetTone(0))) > 10, $"skin colour missing at row {row} col {col}");
            Assert.DoesNotContain(region, c => c.R8 == 255 && c.G8 == 255 && c.B8 == 255); // no unpainted slot
        }
    }

    /// <summary>Where the figure of a state stands in the states' shot: every state in one row across the frame.</summary>
    private static float StateX(int s) => -7.65f + s * 1.7f;

    [Fact]
    public void EveryStateOfBothRacesDrawsItsOwnPose()
    {
        var shot = ShotPath("kelvorn-look-states.png");
        var pixels = _window.Run(() =>
        {
            using var host = LookContent.Host();
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = 2.6f;
            camera.BackgroundColor = Background;
            camera.Transform.Position = new Vector2(0, 2.4f);
            for (int race = 0; race < 2; race++)
                for (int s = 0; s < LookArtGenerator.States.Length; s++)
                {
                    var outfit = LookContent.Outfit(race + 1, 0, 2, 0);
                    // The two races stand in rows with their feet at y 2.6 and 0.1; the silhouette
                    // check below repeats these numbers and must change with them.
                    var (_, rc, _) = LookContent.Figure(host, outfit, StateX(s), 2.6f - race * 2.5f);
                    rc.SetAnimation(LookArtGenerator.States[s]);
                }
            host.StepFrames(2);
            var target = LoadRenderTexture(Width, 300);
            try
            {
                BeginTextureMode(target);
                new RaylibRenderer(host).DrawWorld(host, Width, 300);
                EndTextureMode();
                return RaylibCapture.ReadPixels(target, shot);
            }
            finally { UnloadRenderTexture(target); }
        });

        // Each cell's silhouette (covered pixels) differs from every other state's of the same race.
        float ppu = 300 / 5.2f;
        for (int race = 0; race < 2; race++)
        {
            var masks = new List<bool[]>();
            for (int s = 0; s < LookArtGenerator.States.Length; s++)
            {
                float fx = StateX(s), fy = 2.6f - race * 2.5f;
                // The cell starts 0.8 units left of the figure and 2.1 above its feet, and 150 is
                // half the image height. Cells are 1.6 units wide and figures stand 1.7 apart, so
                // neighbouring cells do not overlap.
                int x0 = (int)((fx - 0.8f) * ppu + Width / 2f), y0 = (int)(150 - (fy + 2.1f - 2.4f) * ppu);
                int w = (int)(1.6f * ppu), h = (int)(2.2f * ppu);
                var mask = new bool[w * h];
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        int px = x0 + x, py = y0 + y;
                        // The first state's cell begins at x -7, left of the image. Pixels outside
                        // count as uncovered, which keeps every mask the same size for the
                        // comparison.
                        if (px < 0 || py < 0 || px >= Width || py >= 300) continue;
                        int i = (py * Width + px) * 4;
                        // A pixel is covered when its channels differ from the background by more
                        // than 12 in total, so the mask holds the shape and ignores the colours.
                        mask[y * w + x] = Math.Abs(pixels[i] - Background.R8) + Math.Abs(pixels[i + 1] - Background.G8) + Math.Abs(pixels[i + 2] - Background.B8) > 12;
                    }
                Assert.True(mask.Count(b => b) > 200, $"state {LookArtGenerator.States[s]} of race {race + 1} draws almost nothing");
                masks.Add(mask);
            }
            for (int a = 0; a < masks.Count; a++)
                for (int b = a + 1; b < masks.Count; b++)
                    Assert.True(masks[a].Zip(masks[b]).Count(p => p.First != p.Second) > 40,
                        $"{LookArtGenerator.States[a]} and {LookArtGenerator.States[b]} of race {race + 1} look the same");
        }
    }

    [Fact]
    public void AFloatingDamageNumberShowsOverAPaintedFigure()
    {
        const int w = 480, h = 360;
        var shot = ShotPath("kelvorn-look-damage-number.png");
        var pixels = _window.Run(() =>
        {
            using var host = LookContent.Host();
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = 1.8f;
            camera.BackgroundColor = Background;
            camera.Transform.Position = new Vector2(0, 1.3f);
            LookContent.Figure(host, LookContent.Outfit(1, 0, 2, 0), 0, 0);
            var fx = new SceneObject("fx").AddComponent<FXPooling>();
            host.StepFrames(2);
            fx.RequestTextFX("128", 0.2f, 1.9f, critical: true);
            // Four frames of 0.02 s are 0.08 s, early in the number's short life, so it has hardly
            // faded.
            host.StepFrames(4, 0.02f);
            var target = LoadRenderTexture(w, h);
            var renderer = new RaylibRenderer(host);
            try
            {
                BeginTextureMode(target);
                renderer.DrawWorld(host, w, h);
                EndTextureMode();
                return RaylibCapture.ReadPixels(target, shot);
            }
            finally
            {
                renderer.Dispose();
                UnloadRenderTexture(target);
            }
        });

        // The critical gradient runs from yellow at the top of the glyphs to orange-red at their foot.
        int yellow = 0, red = 0;
        // Only the upper half is searched: the number starts at y 1.9, above the camera's centre
        // at 1.3, and rises. Colours lower down on the figure are not counted.
        for (int y = 0; y < h / 2; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                byte r = pixels[i], g = pixels[i + 1], b = pixels[i + 2];
                if (r > 200 && g > 190 && b < 140) yellow++;
                if (r > 200 && g is > 60 and < 150 && b < 80) red++;
            }
        Assert.True(yellow > 40 && red > 40, $"damage number not seen (yellow {yellow}, red {red})");
    }

    private static void Recolour(List<InventoryElement> outfit, int start)
    {
        foreach (var p in outfit)
        {
            // Body and aura keep their colours, so the skin colour can still be checked in the
            // recoloured row.
            if (p.Type is ItemType.Body or ItemType.Aura) continue;
            // The piece's own list is changed, and the remainder keeps ids within 0 to 99. A hat
            // (type 44) starting from 40 gets 84, then 97, then 110 wrapped to 10.
            for (int i = 0; i < p.ColorData.Count; i++) p.ColorData[i] = (start + i * 13 + (int)p.Type) % 100;
        }
    }

    private static List<Color> Region(byte[] rgba, Vector2 feet, float ppu)
    {
        // The figure's box: 1.5 units wide, 2 tall above its feet; camera centred at (0, 5.5).
        var list = new List<Color>();
        // For feet at (-5.7, 7.6) the box spans columns 33 to 137 and rows 76 to 214. Image rows
        // count downwards, so the head gives the smaller y0 and the feet the larger y1.
        int x0 = (int)((feet.X - 0.75f) * ppu + Width / 2f), x1 = (int)((feet.X + 0.75f) * ppu + Width / 2f);
        int y1 = (int)(Height / 2f - (feet.Y - 5.5f) * ppu), y0 = (int)(Height / 2f - (feet.Y + 2f - 5.5f) * ppu);
        // The box is cut to the image so that the byte index stays inside the array; the end row
        // and column are not included.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                int i = (y * Width + x) * 4;
                list.Add(Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
            }
        return list;
    }

    /// <summary>
    /// Allows 3 steps per channel for rounding in the drawing, and ignores alpha.
    /// </summary>
    private static bool Near(Color a, Color b) => Math.Abs(a.R8 - b.R8) <= 3 && Math.Abs(a.G8 - b.G8) <= 3 && Math.Abs(a.B8 - b.B8) <= 3;
}
