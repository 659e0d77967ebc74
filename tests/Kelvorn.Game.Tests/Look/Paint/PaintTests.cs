/*
 * Checks how paint slots become colours and materials, using a small table whose colours can be
 * worked out by hand. A slot names a position in a list of colour ids and a tone; SpritePainter
 * turns that into a colour for a shader property, redirecting it when a context hash matches. The
 * tests cover single slots, whole materials, bad input, the preset lookups and the patterns built
 * for each fragment. Expected values come from Tone, which repeats the formula used by Table, so
 * the two must change together.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Tests.Look.Paint;

public class PaintTests
{
    /// <summary>Ten colours; colour i tone t is (i×20, t×60, 7). Colour 9 redirects to 3 in the context "X".</summary>
    private static ColorDatabase Table()
    {
        var db = new ColorDatabase();
        for (int i = 0; i < 10; i++)
        {
            // The id is one above the list position, so a lookup by id would return the
            // neighbouring colour. GetColor goes by position: GetColor(9) is colorList[9], whose
            // id is 10.
            var c = new ColorObject { id = i + 1, hash = "c" + i };
            // The products stay within a byte: the largest are 9 × 20 = 180 and 3 × 60 = 180.
            for (int t = 0; t < 4; t++) c.data.Add(new OutfitColorParam { rendererLayer = (ItemLayer)t, color = Color.FromBytes((byte)(i * 20), (byte)(t * 60), 7).ToHex() });
            db.colorList.Add(c);
        }
        db.colorList[9].relativeColors.Add(new RelativeColor { hash = "X", colorId = 3 });
        return db;
    }

    /// <summary>
    /// As an example, Tone(9, 2) is (180, 120, 7).
    /// </summary>
    private static Color Tone(int colour, int tone) => Color.FromBytes((byte)(colour * 20), (byte)(tone * 60), 7);

    [Theory]
    [InlineData(1, 2, "", 9, 2)]      // ids [4, 9]: position 1 is colour 9
    [InlineData(0, 3, "", 4, 3)]
    [InlineData(1, 2, "X", 3, 2)]     // colour 9 redirects to 3 in "X"
    [InlineData(1, 2, "Y", 9, 2)]     // no relative colour for "Y"
    [InlineData(0, 1, "X", 4, 1)]     // colour 4 has no relative colours
    public void SlotColourComesFromTheIdAtItsPositionAndItsTone(int colorIndex, int tone, string hash, int expectedColour, int expectedTone)
    {
        // With colorIndex 1 and tone 2, position 1 of the ids 4 and 9 gives colour 9, or (180,
        // 120, 7). In context "X" it becomes colour 3 at the same tone, or (60, 120, 7).
        var slot = new PaintSlot { colorIndex = colorIndex, toneIndex = tone, materialHash = "_C0" };
        var data = SpritePainter.CreatePaintableData(new() { slot }, new[] { 4, 9 }, hash, Table());
        Assert.Equal(("_C0", Tone(expectedColour, expectedTone)), Assert.Single(data));
    }

    [Fact]
    public void MaterialIsAPaintedCopyThatNeverRedirectsAndLaterSlotsWin()
    {
        var preset = new PaintPreset { id = 5 };
        preset.elements.Add(new PaintSlot { colorIndex = 1, toneIndex = 0, materialHash = "_C1" });
        preset.elements.Add(new PaintSlot { colorIndex = 0, toneIndex = 2, materialHash = "_C2" });
        preset.elements.Add(new PaintSlot { colorIndex = 1, toneIndex = 3, materialHash = "_C2" }); // overwrites the one before
        // The template is fetched before painting, so the checks below can show that the result is
        // another object and that this one keeps its white.
        var template = preset.Shader;

        // Without a sprite the main texture stays null; the second call below passes one and gets
        // its texture.
        var m = SpritePainter.GetMaterial(preset, new[] { 4, 9 }, null, Table());
        Assert.NotSame(template, m);
        Assert.Equal(Tone(9, 0), m.GetColor("_C1")); // 9, not its relative 3
        Assert.Equal(Tone(9, 3), m.GetColor("_C2"));
        Assert.Null(m.GetTexture(Material.MainTexture));
        Assert.Equal(Color.White, template.GetColor("_C1")); // the template is untouched

        var tex = new Texture("t", 2, 2);
        var withSprite = SpritePainter.GetMaterial(preset, new[] { 4, 9 }, Sprite.FromTexture(tex), Table());
        Assert.Same(tex, withSprite.GetTexture(Material.MainTexture));
    }

    [Theory]
    [InlineData(5, 0, "not in a list of 2")]    // colour position past the id list
    [InlineData(0, 7, "Tone 7 is not a tone")]  // tone past the colour's tones
    [InlineData(0, -1, "Tone -1 is not a tone")]
    public void BadPositionsAndTonesAreSkippedWithAWarningAndTheRestIsPainted(int colorIndex, int tone, string warning)
    {
        using var log = new LogCapture();
        // The bad slot stands first, so _C1 is painted only if the loop carries on after the
        // warning.
        var slots = new List<PaintSlot>
        {
            new() { colorIndex = colorIndex, toneIndex = tone, materialHash = "_C0" },
            new() { colorIndex = 1, toneIndex = 1, materialHash = "_C1" },
        };
        var data = SpritePainter.CreatePaintableData(slots, new[] { 4, 9 }, "", Table());
        Assert.Equal(("_C1", Tone(9, 1)), Assert.Single(data));
        Assert.True(log.Has(warning));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(250)]
    public void ColourIdsOutsideTheTableLogTheWarningAndPaintNothing(int id)
    {
        using var log = new LogCapture();
        // The table has positions 0 to 9, so 10 is the first id past the end and -1 the last
        // before the start; the check on 9 at the end confirms the upper limit.
        var table = Table();
        Assert.Null(table.GetColor(id));
        Assert.True(log.Has($"[ColorDatabase] Índice de cor inválido: {id}"));
        var data = SpritePainter.CreatePaintableData(new() { new PaintSlot { colorIndex = 0, toneIndex = 0, materialHash = "_C0" } }, new[] { id }, "", table);
        Assert.Empty(data);
        Assert.Same(table.colorList[9], table.GetColor(9));
    }

    [Fact]
    public void PresetLookupsKeepTheFirstOfAnIdAndRebuildOnForceRefresh()
    {
        var first = new PaintPreset { id = 3 };
        // The list holds a duplicate id and a null entry: the lookup must keep the first of the
        // two and pass over the null without failing.
        var db = new PaintPresetDatabase { presets = { first, new PaintPreset { id = 3 }, null! } };
        Assert.Same(first, db.GetById(3));
        Assert.Null(db.GetById(4));
        var added = new PaintPreset { id = 4 };
        db.presets.Add(added);
        Assert.Null(db.GetById(4)); // built once
        // The lookup was built by the first GetById, so a preset added later is found only after
        // this call.
        db.ForceRefresh();
        Assert.Same(added, db.GetById(4));

        var v1 = new ShapeVisualPreset { id = 1, sortingOrder = 7 };
        var visual = new ShapeVisualPresetDatabase { presets = { v1, new ShapeVisualPreset { id = 1 } } };
        Assert.Same(v1, visual.GetById(1));
    }

    [Fact]
    public void PatternsFollowFragmentsAndShareThePresetsMaterial()
    {
        // A standard preset for two colours has 2 × 4 tones = 8 slots, the count checked at the
        // end.
        var right = PaintPreset.Standard(1, 2);
        var left = PaintPreset.Standard(2, 2);
        var d = new CustomRendererObject(new List<RendererFragment>
        {
            new() { orderInLayer = 40, paintableObjects = { new("Right", right), new("Left", left) } },
            new() { orderInLayer = 60, paintableObjects = { new("Left", left) } },
        }, new List<int> { 4, 9 }, default);
        var patterns = SpritePainter.CreatePatterns(d, Table());
        Assert.Equal(2, patterns.Count);
        Assert.Equal(new[] { "Right", "Left" }, patterns[0].Select(p => p.hash));
        Assert.Same(right.Shader, patterns[0][0].shader);
        // A pattern takes the order of its fragment, so both patterns of the first fragment carry
        // 40.
        Assert.Equal(40, patterns[0][1].orderInLayer);
        Assert.Equal("Left", Assert.Single(patterns[1]).hash);
        Assert.Equal(8, patterns[0][0].paintableData.Count);
        // Slot 6 is position 6 / 4 = 1 and tone 6 % 4 = 2, so it paints colour 9 of the ids 4 and
        // 9 at tone 2.
        Assert.Equal((ToneMask.SlotName(6), Tone(9, 2)), patterns[0][0].paintableData[6]);
    }
}
