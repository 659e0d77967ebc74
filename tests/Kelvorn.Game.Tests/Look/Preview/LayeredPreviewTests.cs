/*
 * Checks how a layered character preview turns inventory pieces into stacked, coloured images. A
 * test changes shapes or level rules in the shared fixture first, because PaintableElementManager
 * reads them when it is called. It then goes through Request, which fills the elements list and
 * the scene, or calls Filter and Describe itself to look at the steps between. Filter settles
 * which pieces and shapes remain; Describe gives their icons and colours. The image objects come
 * from a PaintableElementPooling and go back to it.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Look.Preview;
using static Kelvorn.Game.Tests.Look.LoadoutFixture;

namespace Kelvorn.Game.Tests.Look.Preview;

public class LayeredPreviewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the pool
    /// and preview objects are made. xUnit builds a new instance for each case, so changes to the
    /// fixture's shapes do not leak from one test to the next.
    /// </summary>
    private readonly EngineHost _host = new();
    private readonly LoadoutFixture _f = new();
    private readonly PaintableElementManager _preview;
    private readonly PaintableElementPooling _pool;

    public LayeredPreviewTests()
    {
        // Pool and preview sit on separate scene objects, which lets a test tell from an image's
        // parent whether it is in use or has been returned.
        _pool = new SceneObject("pool", new RectTransform()).AddComponent<PaintableElementPooling>();
        // Generated frames resolve to nothing by default; the test that needs them puts in its own
        // lookup.
        _pool.ResolveSprite = key => null;
        _preview = new SceneObject("preview", new RectTransform()).AddComponent<PaintableElementManager>();
        _preview.Settings = _f.Settings;
        _preview.Catalogue = _f.Catalogue;
        _preview.Pool = _pool;
    }

    public void Dispose() => _host.Dispose();

    private BodyProperty Race => _f.Settings.raceDatabase[0];

    /// <summary>
    /// Builds a piece from a shape constant by way of its record and type. With no colours passed,
    /// the params array is empty and so is the piece's colour list.
    /// </summary>
    private static InventoryElement P(int shape, string key, int depth = 0, params int[] colors)
        => new(Record(shape), 0, 0, TypeOf(shape), colors.ToList(), ItemOrigin.root, 0, -1) { key = key, ItemDepth = 0 + depth };

    /// <summary>(category, order, shown) of the images in drawing order (sibling order under the preview).</summary>
    private List<(string Hash, int Order, bool Shown)> Drawn()
        => _preview.Content.Children.Select(t => t.SceneObject.GetComponent<PaintableElementUI>()!).Select(e => (e.Hash, e.OrderInLayer, e.SceneObject.ActiveSelf)).ToList();

    [Fact]
    public void ImagesStackByOrderWithDepthPiecesAtTheTopAndEqualOrdersInDescriptionOrder()
    {
        _f.Shape(Cloth).fragmentData[0].relevance = 12;   // same order as the body's fragment
        var pieces = new List<InventoryElement> { P(Hair, "a", 1, 1, 2), P(Body, "b", 0, 3), P(Cloth, "c", 0, 4) };
        // Set after the pieces are built but before Request, which is when the relevance has to be
        // in place. Body and Cloth now tie at 12, and Body is drawn first because it comes earlier
        // in the list. Hair, at depth 1, is expected at 115 and not at its relevance of 200.
        _f.Shape(Body).fragmentData[0].relevance = 12;
        _f.Shape(Hair).fragmentData[0].relevance = 200;

        _preview.Request(Race, pieces, 0, LineId);

        Assert.True(_preview.Initialized);
        Assert.Equal(new[] { ("Body", 12, true), ("Cloth", 12, true), ("Hair", 115, true) }, Drawn());
        // Returned in description order, each with its own painted copy of the preset material.
        Assert.Equal(new[] { "Hair", "Body", "Cloth" }, _preview.elements.Select(e => e.Hash));
        // Index 1 is Body because elements keeps the order of the pieces passed in (Hair, Body,
        // Cloth), unlike the sibling order that Drawn reads. Body was given the single colour 3,
        // whose tone is looked for in slot 1.
        var body = _preview.elements[1];
        Assert.NotSame(_f.Shape(Body).fragmentData[0].rendererSettings[0].paintableObject!.Shader, body.Material);
        Assert.True(Kelvorn.Engine.Graphics.Color.TryParseHex("#030001", out var tone1));
        Assert.Equal(tone1, body.Material!.GetColor(ToneMask.SlotName(1)));
        Assert.Same(body.Material, body.Icon.SharedMaterial);   // the image draws with its own copy
    }

    [Fact]
    public void FragmentsWithoutAPictureShowTheirGeneratedFrameWithItsPivotOnTheFeet()
    {
        var texture = new Kelvorn.Engine.Graphics.Texture("art", 64, 64);
        var frames = new Dictionary<string, Kelvorn.Engine.Graphics.Sprite>
        {
            ["body_9/idle/0/c0"] = new("full", texture, new(0, 0, LookArtGenerator.FrameWidth, LookArtGenerator.FrameHeight), new System.Numerics.Vector2(0.5f, 0)),
            ["aura/0"] = new("low", texture, new(0, 0, 40, 20), new System.Numerics.Vector2(0.25f, 0.25f)),
        };
        // Keys missing from the dictionary give null, as with the default lookup. Cloth names its
        // own sprite, and that name must come through unchanged.
        _pool.ResolveSprite = key => frames.GetValueOrDefault(key);
        _f.Shape(Body).assetReferenceAnimator = LookArtGenerator.PieceKey("body_9");
        _f.Shape(Aura).assetReferenceAnimator = LookArtGenerator.PieceKey("aura");
        _f.Shape(Cloth).fragmentData[0].icon.sprite = "own";
        // Filter takes the line id before the level, while Request takes the level first.
        var items = _preview.Filter(new List<InventoryElement> { P(Body, "b"), P(Aura, "a"), P(Cloth, "c") }, LineId, 0);

        var icons = _preview.Describe(items, LineId, 0).Select(d => (d.Icon.sprite, d.Icon.size, d.Icon.offset)).ToList();

        // Pictures are twice the art's size; a full cell sits centred, others keep their pivot on the cell's bottom centre.
        Assert.Equal(("body_9/idle/0/c0", new System.Numerics.Vector2(96, 128), System.Numerics.Vector2.Zero), icons[0]);
        // The 40 by 20 frame doubles to 80 by 40. Its pivot at a quarter lies 0.25 * 80 = 20 left
        // of and 0.25 * 40 = 10 below its centre, so the centre goes 20 right of and 10 above the
        // cell's bottom centre. That point is 64 below the middle of the 128-high cell, which
        // gives (20, -54).
        Assert.Equal(("aura/0", new System.Numerics.Vector2(80, 40), new System.Numerics.Vector2(20, 10 - 64)), icons[1]);
        Assert.Equal("own", icons[2].sprite);
    }

    [Fact]
    public void LevelColourOverridePadsWithTheMissingCount()
    {
        // The override applies at level 1, the level passed to Filter and Describe below. Its
        // setting (4, 0) puts colour 0 of the list, 60, into slot 4.
        _f.Shape(Hair).fragmentData[0].transformationSettings.Add(new OutfitTransformation
        {
            transformationId = LineId,
            overrideColor = { new OverridePaintableColor { transformationIndex = 1, colorSettings = new OverrideColorSettings { colors = { 60, 61, 62, 63, 64 }, settings = { new(4, 0) } } } },
        });
        var items = _preview.Filter(new List<InventoryElement> { P(Hair, "a", 0, 1, 2) }, LineId, 1);
        _preview.Describe(items, LineId, 1);
        // Two colours are present and slot 4 needs five, so three are missing. The gap is filled
        // with that count, 3, and slot 4 then takes 60.
        Assert.Equal(new List<int> { 1, 2, 3, 3, 60 }, items[0].colors);
    }

    [Fact]
    public void IgnoredShapesHideUnlessTheirFamilyIsBeingEdited()
    {
        // Both shapes are marked to be ignored, so only the key decides: "fam01*44*" belongs to
        // the selected family "fam01" and "other*11*" does not. The hidden piece keeps its entry
        // in elements; just its scene object is inactive.
        _f.Shape(Hat).localSettings.ignoreUI = true;
        _f.Shape(Cape).localSettings.ignoreUI = true;
        _preview.SelectedItemKey = "fam01";
        _preview.Request(Race, new List<InventoryElement> { P(Hat, "fam01*44*"), P(Cape, "other*11*") }, 0, LineId);
        Assert.Equal(new[] { ("Hat", true), ("Cape", false) }, _preview.elements.Select(e => (e.Hash, e.SceneObject.ActiveSelf)));
    }

    [Fact]
    public void LevelRulesReplaceCategoriesAndIgnoredItemsBlockRemoval()
    {
        // Level 1's rules, matching the level in the Request below. Hair's category is removable,
        // but its record is on the ignore list, so it stays; Cloth has no such exception and goes.
        // One Aura is left although both the pieces and the rule supply one.
        var rules = Race.transformationDatabase[0].data[1];
        rules.removibleElements.Add(new() { type = ItemType.Hair, ignoreItemsId = { Record(Hair) } });
        rules.removibleElements.Add(new() { type = ItemType.Cloth });
        rules.additionalElements.Add(new() { itemId = Record(Aura), type = ItemType.Aura, PaintableType = PaintableType.BasedOnAnotherElement, PaintableItemType = ItemType.Body, colorData = { 9 } });
        var pieces = new List<InventoryElement> { P(Body, "b", 0, 5), P(Hair, "h"), P(Cloth, "c"), P(Aura, "old") };

        _preview.Request(Race, pieces, 1, LineId);

        Assert.Equal(new[] { "Body", "Hair", "Aura" }, _preview.elements.Select(e => e.Hash));
        // The caller's list must keep its four pieces: the rules shape what is drawn, not the
        // inventory passed in.
        Assert.Equal(4, pieces.Count);
    }

    /// <summary>
    /// Cape carries a rule that swaps it for Hat while Hair is among the pieces. Cape is first in
    /// the list, so items[0] is the piece under test in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, Hat)]
    [InlineData(false, Cape)]
    public void WornShapeOverrideSwapsTheShapeOnlyWhileTheNamedShapeIsWorn(bool hairWorn, int expected)
    {
        _f.Shape(Cape).overrideShapeIfShapeEquippedSettings.Add(new() { equippedShapeId = Hair, overrideShapeId = Hat });
        var pieces = new List<InventoryElement> { P(Cape, "c") };
        if (hairWorn) pieces.Add(P(Hair, "h"));
        var items = _preview.Filter(pieces, LineId, 0);
        Assert.Equal(expected, items[0].shape.id);
    }

    [Fact]
    public void TransformationShapeReplacesThePieceAndMissingRecordsAreLoggedAndSkipped()
    {
        // Replaces Hair's shape at level 1 only, the level given to Filter. The second piece's id,
        // 999, has no record, so it must leave a log line and no item.
        _f.Shape(Hair).overrideSettings.Add(new Shape.OverrideOutfit { transformationId = LineId, data = { new() { transformationIndex = 1, shapeId = HairAlt } } });
        using var log = new Kelvorn.Game.Tests.Look.LogCapture();
        var items = _preview.Filter(new List<InventoryElement> { P(Hair, "h"), new(999, 0, ItemType.Hat, new List<int>(), "x", ItemOrigin.root, 0) }, LineId, 1);
        Assert.Equal(new[] { HairAlt }, items.Select(i => i.shape.id));
        Assert.True(log.Has("Fatal Error: 999 cant be found"));
    }

    [Fact]
    public void MissingLevelDrawsNothingAndDisposeReturnsImagesToThePool()
    {
        using var log = new Kelvorn.Game.Tests.Look.LogCapture();
        // Level 7 has no entry for this race: the request logs, leaves the preview uninitialised
        // and makes no images. The valid request at level 1 that follows shows the preview can
        // still be used.
        _preview.Request(Race, new List<InventoryElement> { P(Body, "b") }, 7, LineId);
        Assert.True(log.Has("Transformation Property cant be null"));
        Assert.False(_preview.Initialized);
        Assert.Empty(_preview.elements);
        _preview.Request(Race, new List<InventoryElement> { P(Body, "b") }, 1, LineId);
        // A copy, since elements is emptied below and the returned images still have to be
        // inspected.
        var shown = _preview.elements.ToList();

        _preview.SelectedItemKey = "k";
        _preview.HiddenItemEnabled = true;
        Assert.Single(_preview.elements);
        // Switching the flag off releases the images but keeps the selected key. A released image
        // is marked available, loses its material and moves under the pool's transform.
        _preview.HiddenItemEnabled = false;
        Assert.Empty(_preview.elements);
        Assert.Equal("k", _preview.SelectedItemKey);
        Assert.True(shown[0].avaiable);
        Assert.Null(shown[0].Icon.SharedMaterial);
        Assert.Same(_pool.Transform, shown[0].Transform.Parent);

        // Draws again without a new Request, so the last pieces are still remembered. The pool
        // hands back the same image object.
        _preview.UpdateFeedback();
        Assert.Same(shown[0], _preview.elements[0]);
        // Unlike switching the flag off, this also clears the selected key.
        _preview.Dispose(true);
        Assert.Null(_preview.SelectedItemKey);
    }
}
