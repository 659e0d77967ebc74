/*
 * Checks that the authored settings, the generated art and the outfit records agree, following ids
 * from outfits to shapes and colours, and keys from shapes and effects to animators and sprites.
 * The tests share the settings and art that LookContent makes once per run, so they must only read
 * them. Where ids cannot show that two drawings differ, ShapeOf and Art lead from a worn piece to
 * its sprite name, and Mask, Difference and CountSlot compare the pixels. Many checks loop over
 * the content, so new shapes or effects are covered without a change here.
 */
using Kelvorn.Engine.Animation;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Tests.Look;

/// <summary>The authored look content and the generated art fit together.</summary>
public class LookContentTests
{
    /// <summary>
    /// Reading this runs LookContent's static setup, which also points the look databases at these
    /// settings.
    /// </summary>
    private static readonly Kelvorn.Game.Core.Lua S = LookContent.Settings;

    [Fact]
    public void ColourTableHasAHundredColoursOfFourTonesAndTheSparkColour()
    {
        Assert.True(S.colorDatabase.Count >= 100);
        Assert.All(S.colorDatabase.Colors, c => Assert.Equal(4, c.data.Count));
        Assert.NotNull(S.colorDatabase.GetColor(87));
        // Compares channel sums, so a colour whose tone 0 is black cannot count: its sum of 0 has
        // nothing below it. With 100 colours the limit leaves room for five such exceptions.
        var shadowed = S.colorDatabase.Colors.Count(c => c.GetTone(1).R + c.GetTone(1).G + c.GetTone(1).B < c.GetTone(0).R + c.GetTone(0).G + c.GetTone(0).B);
        Assert.True(shadowed >= 95); // tone 1 is a shadow of tone 0
        Assert.NotNull(S.paintPresetDatabase.GetById(1));
        Assert.Equal(16, S.paintPresetDatabase.GetById(1)!.elements.Count);
    }

    [Fact]
    public void EveryShapeHasItsAnimatorWithEveryStateAndAChildTrackPerFragment()
    {
        var art = LookContent.Art;
        Assert.NotNull(S.shapeDatabase.GetDatabaseItem(268));
        // The id is compared because a lookup past the end returns the first shape, which would
        // satisfy the null check alone.
        Assert.Equal(268, S.shapeDatabase.GetDatabaseItem(268)!.id);
        foreach (var shape in S.shapeDatabase.Database.Where(s => s != null))
        {
            // The indexer throws on an unknown key, so this also checks that the animator exists.
            // Shapes that ignore animation need no more than that.
            var controller = art.Controllers[shape!.assetReferenceAnimator];
            if (shape.localSettings.ignoreAnimation) continue;
            foreach (var state in LookArtGenerator.States)
            {
                var clip = controller.FindState(state)!.Clip!;
                Assert.Equal(shape.fragmentData.Count, clip.SpriteTracks.Count);
                Assert.All(clip.SpriteTracks, t => Assert.All(t.Frames, f => Assert.NotNull(f.Sprite)));
            }
        }
        // Spark states are numbered from 1, hence the inclusive upper bound.
        var spark = art.Controllers[LookArtGenerator.PieceKey("spark_power")];
        for (int v = 1; v <= LookArtGenerator.SparkLevels; v++) Assert.NotNull(spark.FindState("v" + v));
        Assert.All(LookArtGenerator.Effects, fx => Assert.True(art.Controllers.ContainsKey(LookArtGenerator.EffectKey(fx))));
    }

    [Fact]
    public void EveryShapesFragmentHasAGeneratedMenuPictureOfAFullCellForFighterPieces()
    {
        foreach (var shape in S.shapeDatabase.Database.Where(s => s != null))
            for (int k = 0; k < shape!.fragmentData.Count; k++)
            {
                // The icon name is built from the animator key and the fragment's position, so
                // reordering fragments changes which picture each one gets.
                string name = LookArt.FragmentIconName(shape.assetReferenceAnimator, k);
                var sprite = LookContent.Art.Sprite(name);
                Assert.True(sprite != null, $"shape {shape.hash} fragment {k}: no sprite '{name}'");
                // Only pictures taken from an idle frame must fill a whole cell; other names need
                // only resolve to a sprite.
                if (name.Contains("/idle/", StringComparison.Ordinal))
                    Assert.Equal((LookArtGenerator.FrameWidth, LookArtGenerator.FrameHeight), (sprite!.Rect.Width, sprite.Rect.Height));
            }
    }

    [Fact]
    public void CharactersHaveTwoSkinsAndTwoLevelsWhoseOutfitsResolve()
    {
        foreach (var id in new[] { 1, 2 })
        {
            var c = S.GetCharacterById(id)!;
            Assert.Equal(2, c.characterOutfits.Count);
            var line = c.GetTransformationLine(2)!;
            Assert.Equal(new[] { 0, 1 }, line.transformations.Select(t => t.index));
            foreach (var skin in c.characterOutfits)
                foreach (var level in new[] { 0, 1 })
                {
                    var outfit = LookContent.Outfit(id, c.characterOutfits.IndexOf(skin), 2, level);
                    Assert.All(outfit, p => Assert.NotNull(S.shapeDatabase.GetDatabaseItem(p.ShapeId)));
                    // LookContent.Outfit has already applied the level's colour overrides, so this
                    // also catches an override that names a missing colour.
                    Assert.All(outfit, p => Assert.All(p.ColorData, col => Assert.NotNull(S.colorDatabase.GetColor(col))));
                    // Every form carries its charge aura (shown only while charging), one of each effect piece.
                    Assert.Single(outfit, p => p.Type == ItemType.Aura);
                    // Single fails on two as well as on none, so a level's extra piece that failed
                    // to displace the worn one would show here.
                    Assert.Single(outfit, p => p.Type == ItemType.Aura_Dash);
                    Assert.Single(outfit, p => p.Type == ItemType.FloorFX);
                    Assert.Single(outfit, p => p.Type == ItemType.Body);
                }
            // The race found by the character's body id must be the one its first skin is made
            // for.
            Assert.Equal(S.GetRace(c.bodyPropertyId)!.id, c.characterOutfits[0].outfitProperty.BodyId);
        }
        Assert.Equal(1004, S.relativeItemsDatabase.GetRelativeItem(1, 2, 1001)); // cloth of body 1 -> body 2
    }

    /// <summary>Drawn pixels of a generated sprite, as a set of positions inside its frame.</summary>
    private static HashSet<(int, int)> Mask(string sprite)
    {
        // A sprite is a rectangle within a larger texture, so the rectangle's origin is added
        // before indexing the four-byte pixels; offset 3 is alpha. In a texture 256 wide with the
        // rectangle at (32, 0), pixel (1, 2) has its alpha at ((0 + 2) * 256 + 32 + 1) * 4 + 3 =
        // 2183.
        var sp = LookContent.Art.Sprite(sprite)!;
        var px = sp.Texture.Pixels!;
        var set = new HashSet<(int, int)>();
        for (int y = 0; y < sp.Rect.Height; y++)
            for (int x = 0; x < sp.Rect.Width; x++)
                if (px[((sp.Rect.Y + y) * sp.Texture.Width + sp.Rect.X + x) * 4 + 3] > 0) set.Add((x, y));
        return set;
    }

    /// <summary>
    /// Counts the pixels drawn in one sprite but not the other, ignoring colour, so a mere recolour
    /// gives 0. With 100 and 90 drawn pixels of which 80 are shared, the result is 190 - 160 = 30.
    /// </summary>
    private static int Difference(string a, string b)
    {
        var ma = Mask(a);
        var mb = Mask(b);
        return ma.Count + mb.Count - 2 * ma.Intersect(mb).Count();
    }

    private static Shape ShapeOf(List<InventoryElement> outfit, ItemType type) => S.shapeDatabase.GetDatabaseItem(outfit.First(p => p.Type == type).ShapeId)!;

    /// <summary>
    /// Cuts the common piece prefix from the animator key, leaving the name that the sprite names
    /// start with.
    /// </summary>
    private static string Art(Shape shape) => shape.assetReferenceAnimator[LookArtGenerator.PieceKey("").Length..];

    [Fact]
    public void EachCharacterHasALookOfItsOwnAndItsTransformationChangesShapeMarksAndAura()
    {
        int[] ids = { 1, 2, 3 };
        var plain = ids.Select(id => LookContent.Outfit(id, 0, 2, 0)).ToList();
        var raised = ids.Select(id => LookContent.Outfit(id, 0, 2, 1)).ToList();
        // Hair and clothes are each character's own drawings, and the three heads differ in outline.
        Assert.Equal(3, plain.Select(o => ShapeOf(o, ItemType.Hair).id).Distinct().Count());
        Assert.Equal(3, plain.Select(o => ShapeOf(o, ItemType.Cloth).id).Distinct().Count());
        // Visits each pair once: (0,1), (0,2) and (1,2).
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
                Assert.True(Difference($"{Art(ShapeOf(plain[a], ItemType.Hair))}/idle/0/c0", $"{Art(ShapeOf(plain[b], ItemType.Hair))}/idle/0/c0") > 40, $"characters {ids[a]} and {ids[b]} share a head");

        var baseAura = S.shapeDatabase.GetDatabaseItem(raised[0].First(p => p.Type == ItemType.Aura).ShapeId)!;
        // The worn aura piece keeps its base shape at both levels; the raised look comes from the
        // shape's override. GetShapeId returns the shape's own id when no override matches, so the
        // inequality below proves that one exists.
        var raisedAura = S.shapeDatabase.GetDatabaseItem(baseAura.GetShapeId(2, 1))!;
        Assert.NotEqual(baseAura.id, raisedAura.id);
        Assert.True(Difference($"{Art(baseAura)}/0", $"{Art(raisedAura)}/0") > 300); // an aura of another form, not a recolour
        for (int i = 0; i < 3; i++)
        {
            // The base form charges with the plain aura; the raised form's is drawn in its own shape (above).
            Assert.Equal(baseAura.id, ShapeOf(plain[i], ItemType.Aura).id);
            var before = ShapeOf(plain[i], ItemType.Hair);
            var after = ShapeOf(raised[i], ItemType.Hair);
            // The raised hair is reached in two ways, through the raised outfit and through the
            // plain hair's shape override, and both must name the same shape.
            Assert.Equal(after.id, before.GetShapeId(2, 1));
            Assert.True(Difference($"{Art(before)}/idle/0/c0", $"{Art(after)}/idle/0/c0") > 60, $"character {ids[i]}: the transformed hair keeps its outline");
            // Marks drawn in the hair's second colour light up on the face.
            var marks = LookContent.Art.Sprite($"{Art(after)}/idle/0/c0")!;
            // The counts are compared because the plain hair may already use this tone. Position
            // 1, tone 3 is mask slot 1 * 4 + 3 = 7.
            Assert.True(CountSlot(marks, 1, 3) > CountSlot(LookContent.Art.Sprite($"{Art(before)}/idle/0/c0")!, 1, 3), $"character {ids[i]}: no marks");
        }
    }

    /// <summary>
    /// Generated sprites store a mask code per pixel instead of a final colour, so a colour
    /// position and tone are counted by exact match of the three code bytes on pixels that are not
    /// fully transparent.
    /// </summary>
    private static int CountSlot(Kelvorn.Engine.Graphics.Sprite sp, int colorPosition, int tone)
    {
        var code = Kelvorn.Engine.Rendering.ToneMask.Code(colorPosition * 4 + tone, 1f, 1f);
        var px = sp.Texture.Pixels!;
        int n = 0;
        for (int y = 0; y < sp.Rect.Height; y++)
            for (int x = 0; x < sp.Rect.Width; x++)
            {
                int i = ((sp.Rect.Y + y) * sp.Texture.Width + sp.Rect.X + x) * 4;
                if (px[i] == code.R8 && px[i + 1] == code.G8 && px[i + 2] == code.B8 && px[i + 3] > 0) n++;
            }
        return n;
    }

    [Fact]
    public void EffectListsCoverEveryTypeAndTheFloorEffectPosition()
    {
        var db = S.effectDatabase;
        // Going through the enum makes a newly added effect type fail here until the content has
        // an entry for it.
        foreach (var t in Enum.GetValues<EffectType>()) Assert.NotEmpty(db.GetEffectData(t)!.data);
        Assert.True(db.GetEffectData(EffectType.Other)!.data.Count >= 6);
        // Effects come from three places: the lists per type, the single database entries and the
        // defeat emblems.
        foreach (var p in db.effectData.SelectMany(d => d.data).Concat(db.database.Select(d => d.property)).Concat(db.defeatEmblems))
        {
            Assert.True(LookContent.Art.Controllers.ContainsKey(p.renderer.animation), p.renderer.animation);
            Assert.NotNull(LookContent.Art.Sprite(p.renderer.icon));
        }
        Assert.NotNull(S.visualPresetDatabase.GetById(1));
        Assert.True(LookContent.Art.Controllers.ContainsKey(S.visualPresetDatabase.GetById(1)!.animatorController));
    }

    [Fact]
    public void OutfitItemRecordsCoverEveryAuthoredPieceWithItsShapeAndCategory()
    {
        var records = Newtonsoft.Json.Linq.JArray.Parse(File.ReadAllText(Path.Combine(LookContent.Root, "look", "outfit_items.json")));
        // ToDictionary throws on a repeated key, so this also checks that item ids are unique.
        var byItem = records.ToDictionary(r => (int)r["item_id"]!, r => ((int)r["shape_id"]!, (ItemType)(int)r["outfit_items_type"]!));
        // Gathers pieces from five sources: character skins, level override outfits, race default
        // outfits, the level spark file and the additional elements of race levels. The last are
        // not inventory pieces, so they are wrapped with just the item id and type that the checks
        // below read.
        var authored = S.characters.SelectMany(c => c.characterOutfits.Select(o => o.outfitProperty)
                .Concat(c.transformations.SelectMany(t => t.transformations.SelectMany(l => l.overrideOutfits.Select(o => o.outfitProperty!)))))
            .Concat(S.raceDatabase.Select(r => r.DefaultOutfit))
            .SelectMany(o => o.outfit.SelectMany(b => b.outfit.SelectMany(v => v.data)))
            .Concat(Newtonsoft.Json.JsonConvert.DeserializeObject<BaseOutfit>(File.ReadAllText(Path.Combine(LookContent.Root, Kelvorn.Game.Look.Loadout.LevelSparks.File)))!.outfit.SelectMany(v => v.data))
            .Concat(S.raceDatabase.SelectMany(r => r.transformationDatabase.SelectMany(t => t.data.SelectMany(d => d.additionalElements)))
                .Select(a => new InventoryElement { ItemId = a.itemId, Type = a.type }))
            .ToList();
        // Without this, an empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(authored);
        foreach (var piece in authored)
        {
            Assert.True(byItem.TryGetValue(piece.ItemId, out var record), $"item {piece.ItemId} has no record");
            Assert.Equal(piece.Type, record.Item2);
            Assert.Equal(piece.ItemId - 1000, record.Item1); // the numbering the tests and the bench resolve shapes by
        }
        // Indexes the list directly, since GetDatabaseItem would hide an id past the end by
        // returning the first shape.
        Assert.All(records, r => Assert.NotNull(S.shapeDatabase.Database[(int)r["shape_id"]!]));
    }
}
