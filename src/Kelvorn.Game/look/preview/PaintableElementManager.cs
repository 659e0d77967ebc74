/*
 * Turns a list of inventory pieces into the painted UI layers of a menu character. Request stores
 * its arguments, looks up the rules of the transformation level, and sends the pieces through
 * Filter (pieces to shapes), ApplyRules (removals and additions) and Describe (shapes to layers);
 * the pool then makes the elements. The stored arguments also serve UpdateFeedback and the
 * inventory lookups, which ApplyRules itself uses, so they must be set before the rules run.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Preview;

/// <summary>
/// A menu's picture of a character: one painted UI image per shape fragment of the race's pieces under
/// a transformation level, with the fighter's shape, version, colour and transformation rules, stacked
/// in drawing order. Each redraw is Dispose then Request.
/// </summary>
public class PaintableElementManager : Behaviour
{
    public Transform? parent;
    /// <summary>Technique name for technique-dependent versions and relative colours; may be empty.</summary>
    public string abilityhash = "";
    public List<PaintableElementUI> elements = new();

    /// <summary>
    /// The caller's own list, not a copy: later changes to it show in the lookups and in the next
    /// UpdateFeedback.
    /// </summary>
    private List<InventoryElement> _tempInventory = new();
    private BodyProperty? _bodyProperty;
    private int _transformation;
    private int _transformationId;

    private Lua? _settings;
    private OutfitCatalogue? _catalogue;
    private PaintableElementPooling? _pool;

    public bool Initialized { get; private set; }

    /// <summary>Kept for the host; drawing does not read it.</summary>
    public ItemType SelectedItemType { get; set; } = ItemType.None;

    /// <summary>The piece family chosen in an outfit editor (the first five characters of its key): always drawn.</summary>
    public string? SelectedItemKey { get; set; }

    /// <summary>
    /// Until a value is assigned, each read goes to the shared settings, so nothing is cached here;
    /// Catalogue and Pool work the same way.
    /// </summary>
    public Lua Settings { get => _settings ?? LookDatabases.Settings; set => _settings = value; }
    public OutfitCatalogue Catalogue { get => _catalogue ?? OutfitCatalogue.Current; set => _catalogue = value; }
    public PaintableElementPooling Pool { get => _pool ?? PaintableElementPooling.Ensure(); set => _pool = value; }

    public Transform Content => parent ?? Transform;

    private ShapeDatabase Shapes => Settings.shapeDatabase;

    public void Request(BodyProperty body, List<InventoryElement> pieces, int transformation, int transformationId)
    {
        _bodyProperty = body;
        _tempInventory = pieces;
        _transformation = transformation;
        _transformationId = transformationId;

        // The count check keeps a body without transformations away from GetTransformation. When
        // no rules are found, the method returns with the new arguments stored but Initialized and
        // elements unchanged.
        var rules = body.transformationDatabase.Count == 0 ? null : body.GetTransformation(transformationId).GetMultipler(transformation);
        if (rules == null)
        {
            Log.Write("Transformation Property cant be null");
            return;
        }
        Initialized = true;
        var items = Filter(pieces, transformationId, transformation);
        ApplyRules(rules, items, transformationId, transformation);
        elements = Pool.Pool(Describe(items, transformationId, transformation), Content);
    }

    /// <summary>The pieces as preview items: shapes through the catalogue and the transformation, then replaced by worn shapes.</summary>
    public List<PreviewItem> Filter(List<InventoryElement> pieces, int transformationId, int level)
    {
        var items = new List<PreviewItem>(pieces.Count);
        foreach (var source in pieces)
        {
            if (source == null) continue;
            var piece = new InventoryElement(source);
            var record = Catalogue.GetOutfitItem(piece.ItemId);
            if (record == null)
            {
                Log.Write(string.Format("Fatal Error: {0} cant be found", piece.ItemId));
                continue;
            }
            var shape = Shapes.GetDatabaseItem(record.shapeId);
            if (shape != null)
            {
                // The transformation may swap the shape, and the catalogue record must follow it,
                // because its itemSettings later map the version to a material. If shape 12
                // becomes 30 at this level, both shape and record are those of 30; if either is
                // missing, the piece is dropped. Type, colours, version and depth still come from
                // the inventory piece.
                int s = shape.GetShapeId(transformationId, level);
                if (s != shape.id)
                {
                    shape = Shapes.GetDatabaseItem(s);
                    record = Catalogue.GetOutfitItemByShapeId(s);
                }
            }
            if (record == null)
            {
                Log.Write("dBOutfitItem cant be null: " + piece.ItemId);
                continue;
            }
            if (shape == null)
            {
                Log.Write("Ignore: " + record.shapeId);
                continue;
            }
            items.Add(new PreviewItem(shape, piece.ColorData, piece.ItemVersion, record.settings?.itemSettings, piece.Type, piece.ItemDepth, piece.key));
        }
        // A second pass, since a replacement depends on which other shapes are present and so
        // needs the full list. It runs from last to first, and an item already replaced is matched
        // by its new shape id.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var list = item.shape.overrideShapeIfShapeEquippedSettings;
            for (int j = 0; j < list.Count; j++)
            {
                var o = list[j];
                if (!items.Exists(x => x.shape.id == o.equippedShapeId)) continue;
                var replacement = Shapes.GetDatabaseItem(o.overrideShapeId);
                if (replacement == null) continue;
                item.shape = replacement;
                // From here the loop reads the replacement's rules and goes on at the next index:
                // after a match at j = 0 it continues with rule 1 of the new list.
                list = replacement.overrideShapeIfShapeEquippedSettings;
            }
        }
        return items;
    }

    /// <summary>
    /// Changes items in place, removals first and additions second. Checks for worn pieces go to
    /// the stored inventory, not to items, so one worn piece on a rule's ignore list keeps its
    /// whole category.
    /// </summary>
    private void ApplyRules(TransformationProperty rules, List<PreviewItem> items, int transformationId, int level)
    {
        foreach (var r in rules.removibleElements)
            if (CanRemoveItem(r.ignoreItemsId, r.type)) items.RemoveAll(i => i.type == r.type);
        var made = new List<InventoryElement>();
        foreach (var a in rules.additionalElements)
        {
            // Clears the category of each addition. The new pieces wait in made until the loop
            // ends, so two additions of the same type do not remove each other.
            items.RemoveAll(i => i.type == a.type);
            var colors = a.colorData;
            // The worn piece is looked up in the inventory, so its colours are found even if its
            // preview item was just removed; with no such piece, the rule's own colours stay.
            if (a.PaintableType == PaintableType.BasedOnAnotherElement && GetInventoryElement(a.PaintableItemType) is { } worn) colors = worn.ColorData;
            made.Add(new InventoryElement(a.itemId, 0, a.type, new List<int>(colors), null, ItemOrigin.root, 0));
        }
        // Additions pass through Filter for the same shape lookup, but on their own: their
        // worn-shape replacements see only the other additions.
        items.AddRange(Filter(made, transformationId, level));
    }

    /// <summary>One description per fragment of each item, in item then fragment order.</summary>
    public List<LayerDescription> Describe(List<PreviewItem> items, int transformationId, int level)
    {
        var result = new List<LayerDescription>();
        foreach (var item in items)
            for (int k = 0; k < item.shape.fragmentData.Count; k++)
            {
                var f = item.shape.fragmentData[k];
                int version = item.version;
                // The technique's version is applied last and wins: with item version 0, a
                // transformation target of 2 and a technique target of 3, the fragment uses 3.
                if (f.GetOverrideRendererVersionOnTransformationElement(transformationId, level) is { } vt) version = vt.targetVersion;
                if (f.GetOverrideVersionOnTransformationElement(abilityhash, level) is { } vh) version = vh.targetVersion;
                // Without settings or a map for this version, material 0 is used.
                int material = item.itemSettings?.GetShapeMap(version)?.materialSettingsIndex ?? 0;
                var preset = f.GetRendererSettings(material)?.paintableObject;
                if (preset == null)
                {
                    Log.Write($"[PaintableElementManager] Shape {item.shape.id} has a fragment without paint; not drawn.");
                    continue;
                }
                // Must come before the colour pairs are built from item.colors. The result is
                // stored on the item, so its later fragments start from it.
                if (f.GetTransformationElement(transformationId, level) is { } o) item.colors = GameController.ApplyColorOverride(item.colors, o);
                // A shape marked ignoreUI still gets a layer, only flagged hidden, unless its key
                // contains the selected family.
                bool hidden = item.shape.localSettings.ignoreUI
                    && !(!string.IsNullOrEmpty(SelectedItemKey) && item.key != null && item.key.Contains(SelectedItemKey, StringComparison.Ordinal));
                var pairs = SpritePainter.CreatePaintableData(preset.elements, item.colors, abilityhash, Settings.colorDatabase);
                // An item with a positive depth puts all its fragments at DepthOrder; otherwise
                // each fragment keeps its own relevance.
                int order = item.itemDeep <= 0 ? f.relevance : OutfitDescriptions.DepthOrder;
                var icon = string.IsNullOrEmpty(f.icon.sprite) ? GeneratedIcon(item.shape, k) ?? f.icon : f.icon;
                result.Add(new LayerDescription(preset.Shader, pairs, icon, order, hidden, ItemTypeNames.Of(item.type)));
            }
        return result;
    }

    /// <summary>Pixels of the preview per pixel of generated art.</summary>
    public const float GeneratedIconScale = 2f;

    /// <summary>
    /// A fragment without its own picture shows its generated frame, placed so that its pivot sits on the
    /// figure's feet at the bottom of a frame-sized cell: a figure's pieces then stack into the figure.
    /// </summary>
    private UIIcon? GeneratedIcon(Shape shape, int fragment)
    {
        string name = LookArt.FragmentIconName(shape.assetReferenceAnimator, fragment);
        var sprite = Pool.ResolveSprite(name);
        if (sprite == null) return null;
        // For a 40 by 60 sprite with its pivot at (0.5, 0), the size is 80 by 120 and the offset
        // is x = 0, y = 60 - FrameHeight.
        var size = new System.Numerics.Vector2(sprite.Rect.Width, sprite.Rect.Height) * GeneratedIconScale;
        var offset = new System.Numerics.Vector2((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y - LookArtGenerator.FrameHeight * GeneratedIconScale / 2);
        return new UIIcon { sprite = name, size = size, offset = offset };
    }

    /// <summary>
    /// Clears the drawn elements but keeps the stored request, so UpdateFeedback can draw it again.
    /// The editor's selection is reset only when onClose is true, and so survives a plain redraw.
    /// </summary>
    public void Dispose(bool onClose)
    {
        Initialized = false;
        if (onClose)
        {
            SelectedItemType = ItemType.None;
            SelectedItemKey = null;
        }
        var pool = Pool;
        for (int i = elements.Count - 1; i >= 0; i--) pool.Dispose(elements[i]);
        elements.Clear();
    }

    public void UpdateFeedback()
    {
        // Does nothing before the first Request.
        if (_bodyProperty != null) Request(_bodyProperty, _tempInventory, _transformation, _transformationId);
    }

    /// <summary>True while the preview exists; writing false clears it, writing true does nothing.</summary>
    public bool HiddenItemEnabled
    {
        get => !IsDestroyed;
        set { if (!value) Dispose(false); }
    }

    public void EnableElement(string hash, bool enabled)
    {
        // Switches every element with this hash, as one item can give several layers under one
        // category name.
        foreach (var e in elements) if (e.Hash == hash) e.Enable(enabled);
    }

    public void SetParent(Transform target)
    {
        // Moves Content, which is the assigned parent or else this object's own transform; only a
        // RectTransform also gets the fixed offset.
        Content.SetParent(target, false);
        if (Content is Kelvorn.Engine.UI.RectTransform rt) rt.AnchoredPosition = new System.Numerics.Vector2(0, 25);
    }

    /// <summary>
    /// Gives the first match in the last requested pieces, or null; pieces added by transformation
    /// rules are not in that list.
    /// </summary>
    public InventoryElement? GetInventoryElement(ItemType type) => _tempInventory.Find(p => p != null && p.Type == type);

    public InventoryElement? GetInventoryElement(ItemType type, int itemId) => _tempInventory.Find(p => p != null && p.Type == type && p.ItemId == itemId);

    /// <summary>False when a stored piece of that category is one of the listed items.</summary>
    public bool CanRemoveItem(List<int> ignoreItemsId, ItemType type) => !_tempInventory.Exists(p => p != null && p.Type == type && ignoreItemsId.Contains(p.ItemId));
}
