/*
 * Tests how worn pieces are stored, keyed and turned into renderer descriptions. The first tests
 * cover the piece itself: its JSON form, its constructors and the uniqueness of its keys. The
 * others build small shapes, mostly with ShapeWith, pass them through OutfitDescriptions and check
 * the resulting tags, draw order, paint presets and animator keys, along with the shape lookups
 * this relies on. No generated art or window is needed, since animators appear only as keys.
 */
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Newtonsoft.Json;

namespace Kelvorn.Game.Tests.Look.Outfit;

public class PieceTests
{
    [Fact]
    public void PieceJsonKeepsItsKeyOrderAndReadsMissingKeysAsDefaults()
    {
        // Compares the whole text, so a renamed, added or reordered key fails here.
        Assert.Equal("""{"ItemId":0,"Type":0,"ColorData":[],"ItemVersion":0,"ShapeId":-1,"ItemDepth":0,"materialIndex":0,"overrideColorBytransformation":true,"Origin":1,"key":null}""",
            new InventoryElement().ToJson());
        var full = new InventoryElement(7, 2, 1, ItemType.Hair, new List<int> { 3, 4 }, ItemOrigin.optional, 1, 11) { key = "ab*76*" };
        Assert.Equal("""{"ItemId":7,"Type":76,"ColorData":[3,4],"ItemVersion":2,"ShapeId":11,"ItemDepth":1,"materialIndex":1,"overrideColorBytransformation":true,"Origin":2,"key":"ab*76*"}""",
            full.ToJson());
        var read = JsonConvert.DeserializeObject<InventoryElement>("""{"ItemId":5,"Type":8}""")!;
        // Keys absent from the JSON keep the values set by the parameterless constructor, so
        // ShapeId reads as -1 and not as 0, which would be a real shape.
        Assert.Equal((5, ItemType.Aura, -1, ItemOrigin.root, true, (string?)null), (read.ItemId, read.Type, read.ShapeId, read.Origin, read.overrideColorBytransformation, read.key));
        Assert.Empty(read.ColorData);
    }

    [Fact]
    public void ConstructorsMakeKeepOrCopyKeys()
    {
        var a = new InventoryElement(1, 0, 0, ItemType.Cloth, new List<int>(), ItemOrigin.root, 0, 1);
        var b = new InventoryElement(1, 0, 0, ItemType.Cloth, new List<int>(), ItemOrigin.root, 0, 1);
        // Generated keys have five characters from a set of 60: ten digits, a to x and A to Z.
        // That gives 60^5 = 777,600,000 keys, so a clash between the two pieces is very unlikely
        // but not impossible.
        Assert.Matches("^[0-9a-xA-Z]{5}$", a.key!);
        Assert.NotEqual(a.key, b.key);
        Assert.Equal("given", new InventoryElement(1, 0, ItemType.Cloth, new List<int>(), "given", ItemOrigin.root, 0).key);
        // An empty key counts as missing, so a new one is drawn.
        Assert.Equal(5, new InventoryElement(1, 0, ItemType.Cloth, new List<int>(), "", ItemOrigin.root, 0).key!.Length);
        var catalogue = new InventoryElement(1, 0, ItemType.Cloth, new List<int>(), null, ItemOrigin.root, 0);
        Assert.Equal((0, -1), (catalogue.ItemDepth, catalogue.ShapeId));

        var optional = new InventoryElement(9, 1, 2, ItemType.Pants, new List<int> { 1, 2 }, ItemOrigin.optional, 3, 5) { overrideColorBytransformation = false };
        var copy = new InventoryElement(optional);
        // The copy keeps the key, so it still stands for the same piece, but origin and the
        // override flag go back to their defaults, as the next assertion shows.
        Assert.Equal((9, ItemType.Pants, 1, 5, 2, 3, optional.key), (copy.ItemId, copy.Type, copy.ItemVersion, copy.ShapeId, copy.ItemDepth, copy.materialIndex, copy.key));
        Assert.Equal((ItemOrigin.root, true), (copy.Origin, copy.overrideColorBytransformation));
        copy.OverrideColor(0, 50);
        copy.OverrideColor(9, 50); // past the end: ignored
        // The copy has its own colour list; sharing it would let a recolour of the copy change the
        // source.
        Assert.Equal(new[] { 1, 2 }, optional.ColorData);
        Assert.Equal(new[] { 50, 2 }, copy.ColorData);
    }

    [Fact]
    public void CollidingKeysAreDrawnAgain()
    {
        var outfit = new List<InventoryElement> { new() { key = "abcde" }, new() { key = "abcde*1*" }, new() { key = "zzzzz" } };
        // The first three draws are passed over: "abcde" and "zzzzz" are taken, and "bcd" occurs
        // inside a taken key. Q1234 is the first free one.
        var draws = new Queue<string>(new[] { "abcde", "bcd", "zzzzz", "Q1234" });
        Assert.Equal("Q1234", OutfitKeys.NewKey(outfit, () => draws.Dequeue()));

        var dupes = new List<InventoryElement> { new() { key = "k0000" }, new() { key = "k0000" }, new() { key = "k0000*2*" }, new() { key = null } };
        var fresh = new Queue<string>(new[] { "k0000", "n1111", "n2222" });
        // The first k0000 stays. The second draws k0000, which is still taken, then n1111; the
        // null key gets n2222. The result counts the two pieces changed, and a further draw would
        // throw on the empty queue.
        Assert.Equal(2, OutfitKeys.MakeUnique(dupes, () => fresh.Dequeue()));
        Assert.Equal(new[] { "k0000", "n1111", "k0000*2*", "n2222" }, dupes.Select(p => p.key)); // a family key stays
    }

    [Fact]
    public void FragmentEffectsBecomeAnimationEffectsWithTheirOwnAnimators()
    {
        var shape = ShapeWith(6, (30, true, false), (50, true, false));
        shape.fragmentData[0].onAnimationEffects.Add(new() { animations = { "punch_1", "punch_2" }, effect = { _animator = "fx/slash" } });
        shape.fragmentData[0].onAnimationEffects.Add(new() { animations = { "charge" }, effect = { _animator = "fx/glow" } });
        shape.fragmentData[1].onAnimationEffects.Add(new() { animations = { "kick" }, effect = { _animator = "fx/slash" } });
        var piece = OutfitDescriptions.Build(new InventoryElement { Type = ItemType.Gloves, ShapeId = 6, ColorData = { 4 } }, shape)!;

        var effects = new List<(List<string> animations, CustomRendererObject renderer)>();
        OutfitDescriptions.AddAnimationEffects(shape, piece, effects);
        // Effects follow fragment order, then their order within the fragment.
        Assert.Equal(new[] { "punch_1,punch_2", "charge", "kick" }, effects.Select(e => string.Join(",", e.animations)));
        Assert.Equal(new[] { "fx/slash", "fx/glow", "fx/slash" }, effects.Select(e => e.renderer.AssetReferenceAnimator.Key));
        // Each effect holds the piece's own fragment and colour lists, not copies, so a change to
        // those lists shows in both.
        Assert.All(effects, e => Assert.Same(piece.RendererFragments, e.renderer.RendererFragments));
        Assert.All(effects, e => Assert.Same(piece.Colors, e.renderer.Colors));
        var all = new List<IRendererProperty> { piece };
        all.AddRange(effects.Select(e => e.renderer));
        // Four renderers give three keys: a repeated animator is listed once, at its first
        // position.
        Assert.Equal(new[] { "anim/6", "fx/slash", "fx/glow" }, OutfitDescriptions.AnimatorKeys(all));
    }

    /// <summary>
    /// Builds a shape whose fragments each have one settings entry with id 0. A side that is
    /// switched off gets a null preset, which is how a fragment without a right or left drawing is
    /// expressed.
    /// </summary>
    private static Shape ShapeWith(int id, params (int Relevance, bool Right, bool Left)[] fragments)
    {
        var s = new Shape { id = id, assetReferenceAnimator = "anim/" + id };
        foreach (var (rel, right, left) in fragments)
            s.fragmentData.Add(new ShapeFragment
            {
                relevance = rel,
                rendererSettings = { new ItemRendererSettings { id = 0, paintableObject = right ? PaintPreset.Standard(1) : null, reversePaintableObject = left ? PaintPreset.Standard(2) : null } },
            });
        return s;
    }

    /// <summary>
    /// Each row gives a label, a change to the shape's settings, the number of fragments with a
    /// left preset and the expected tags. The order is one "reverse" per such fragment, the
    /// category, then "animated" or "ignoreAnimation", followed by the optional tags. Ignoring
    /// animation also adds "disableOnAwake" unless forceEnableOnAwake is set.
    /// </summary>
    public static TheoryData<string, Action<Shape.LocalSettings>, int, string[]> TagCases() => new()
    {
        { "plain", _ => { }, 0, new[] { "Cloth", "animated" } },
        { "reverse fragments", _ => { }, 2, new[] { "reverse", "reverse", "Cloth", "animated" } },
        { "ignore animation", s => s.ignoreAnimation = true, 0, new[] { "Cloth", "ignoreAnimation", "disableOnAwake" } },
        { "forced awake", s => { s.ignoreAnimation = true; s.forceEnableOnAwake = true; }, 0, new[] { "Cloth", "ignoreAnimation" } },
        { "all", s => { s.ignoreAnimation = true; s.reverseElement.enabled = true; s.enableOnCharge = true; }, 1, new[] { "reverse", "Cloth", "ignoreAnimation", "disableOnAwake", "reverseShape", "enableOnCharge" } },
    };

    [Theory]
    [MemberData(nameof(TagCases))]
    public void TagsComeInTheirFixedOrder(string name, Action<Shape.LocalSettings> set, int leftFragments, string[] expected)
    {
        // The name only labels the case in the test output.
        _ = name;
        // The left presets go to the first fragments: with a count of 1, fragment 0 has one and
        // fragment 1 does not.
        var shape = ShapeWith(3, Enumerable.Range(0, 2).Select(i => (10 * i, true, i < leftFragments)).ToArray());
        set(shape.localSettings);
        var d = OutfitDescriptions.Build(new InventoryElement { Type = ItemType.Cloth, ShapeId = 3 }, shape)!;
        Assert.Equal(expected, d.Tags);
    }

    [Fact]
    public void FragmentsTakeDepthOrderPatternsAndTheSettingsOfTheMaterialIndex()
    {
        var shape = ShapeWith(4, (40, true, false), (60, false, true));
        var other = PaintPreset.Standard(9);
        // Only the first fragment gets settings with id 2, so material index 2 finds a match there
        // and takes the fallback in the second fragment.
        shape.fragmentData[0].rendererSettings.Add(new ItemRendererSettings { id = 2, paintableObject = other });
        var piece = new InventoryElement { Type = ItemType.Gloves, ShapeId = 4, ColorData = { 1, 2 } };

        var d = OutfitDescriptions.Build(piece, shape)!;
        // At depth 0 the order in the layer is the fragment's relevance.
        Assert.Equal(new[] { 40, 60 }, d.RendererFragments.Select(f => f.orderInLayer));
        Assert.Equal("Left", Assert.Single(d.RendererFragments[1].paintableObjects).hash); // no right preset: only "Left"
        Assert.Same(piece.ColorData, d.Colors);
        Assert.Equal("anim/4", d.AssetReferenceAnimator.Key);
        Assert.Equal(0, d.OrderInLayer);

        // At depth 1 both fragments land on 115 although their relevances are 40 and 60.
        piece.ItemDepth = 1;
        piece.materialIndex = 2;
        d = OutfitDescriptions.Build(piece, shape)!;
        Assert.Equal(new[] { 115, 115 }, d.RendererFragments.Select(f => f.orderInLayer));
        Assert.Same(other, d.RendererFragments[0].paintableObjects[0].paintableObject);
        Assert.Same(shape.fragmentData[1].rendererSettings[0], shape.fragmentData[1].GetRendererSettings(2)); // falls back to the first
    }

    [Fact]
    public void ShapesArePlacedByIdAndLookedUpByPosition()
    {
        // The entries are out of order, skip id 2 and repeat id 1: each goes to the position of
        // its id, the gap stays null and the first of two equal ids wins.
        var db = JsonConvert.DeserializeObject<ShapeDatabase>("""{"database":[{"id":3,"hash":"c"},{"id":0,"hash":"a"},{"id":1,"hash":"b"},{"id":1,"hash":"dup"}]}""")!;
        Assert.Equal(new[] { "a", "b", null, "c" }, db.Database.Select(s => s?.hash));
        Assert.Equal("c", db.GetDatabaseItem(3)!.hash);
        Assert.Equal("a", db.GetDatabaseItem(4)!.hash); // past the end: the first shape
        Assert.Equal("a", db.GetDatabaseItem(-5)!.hash);
        Assert.Null(db.GetDatabaseItem(2)); // an empty slot
        // Must be created before Build, because it collects only lines written while it exists.
        using var log = new LogCapture();
        Assert.Null(OutfitDescriptions.Build(new InventoryElement { ItemId = 77, ShapeId = 2 }, db.GetDatabaseItem(2)));
        Assert.True(log.Has("Error: item is null: 77"));
    }

    [Theory]
    [InlineData(3, 1, 30)]
    [InlineData(3, 2, 5)]   // no element for index 2
    [InlineData(4, 1, 5)]   // no override for transformation 4
    [InlineData(6, 0, 61)]
    public void ShapeIdInATransformationUsesTheFirstMatchingOverride(int transformation, int index, int expected)
    {
        // The shape's own id, 5, is the answer when no override matches.
        var s = new Shape { id = 5 };
        s.overrideSettings.Add(new Shape.OverrideOutfit { transformationId = 3, data = { new() { transformationIndex = 1, shapeId = 30 }, new() { transformationIndex = 1, shapeId = 31 } } });
        s.overrideSettings.Add(new Shape.OverrideOutfit { transformationId = 6, data = { new() { transformationIndex = 0, shapeId = 61 } } });
        // Transformation 6 is listed twice with the same index; the earlier entry wins, so 61 is
        // expected and never 62.
        s.overrideSettings.Add(new Shape.OverrideOutfit { transformationId = 6, data = { new() { transformationIndex = 0, shapeId = 62 } } });
        Assert.Equal(expected, s.GetShapeId(transformation, index));
    }

    [Fact]
    public void LeftFacingUsesTheReverseShapeWithTheNextCategory()
    {
        var right = ShapeWith(0, (20, true, false));
        // The reverse item id is looked up as a shape id, here position 1 of the database below.
        right.localSettings.reverseElement = new ReverseElement { enabled = true, reverseItemId = 1 };
        var left = ShapeWith(1, (25, true, false));
        var db = new ShapeDatabase { database = { right, left } };
        var piece = new InventoryElement { Type = ItemType.Sword_right, ShapeId = 0 };
        var r = OutfitDescriptions.BuildForFacing(piece, db, 1)!;
        var l = OutfitDescriptions.BuildForFacing(piece, db, -1)!;
        Assert.Equal(new[] { "Sword_right", "animated", "reverseShape" }, r.Tags);
        // The fragments come from shape 1, but the "reverseShape" tag comes from shape 0, as shape
        // 1 has no reverse element enabled. The category is the enum value after Sword_right.
        Assert.Equal(new[] { "Sword_left", "animated", "reverseShape" }, l.Tags);
        Assert.Equal(25, l.RendererFragments[0].orderInLayer);
        Assert.Equal(new[] { "anim/0", "anim/1" }, OutfitDescriptions.AnimatorKeys(new[] { r, l, r }));
    }
}
