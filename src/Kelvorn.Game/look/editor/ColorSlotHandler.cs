
/*
 * Runs a two-step colour choice on one ColorSlotController by swapping its callbacks and contents.
 * ShowCategories fills it from Categories, a tap on a swatch refills it from ColorsOf for that
 * swatch's hash, and a second tap reaches onSelectElement; the back button returns to the first
 * step. Both lists are worked out anew at each refill from ColorTable and ColorSettings, so a
 * change to either shows only at the next one. Call Initialize first, or a picked colour reaches
 * nobody.
 */
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Editor;

/// <summary>
/// The two-level colour palette: first the colour categories (one swatch per hash), then the colours
/// of a chosen category with a back button. A layer's colour settings narrow both levels.
/// </summary>
public class ColorSlotHandler
{
    public ColorSlotController colorSlotController = new();
    public Action<int, ColorObject>? onSelectElement;

    /// <summary>
    /// Null means no limits. Setting it directly redraws nothing, while OverrideColorSettings also
    /// goes back to the categories.
    /// </summary>
    public DBLayerColorSettings? ColorSettings { get; set; }

    /// <summary>Colour-table positions never offered.</summary>
    public List<int>? ColorsToIgnore { get; set; }

    public ColorDatabase? ColorTable { get; set; }

    private ColorDatabase Table => ColorTable ?? LookDatabases.Colors;

    public void Initialize(Action<int, ColorObject> onSelect) => onSelectElement = onSelect;

    public void OverrideColorSettings(DBLayerColorSettings? settings)
    {
        ColorSettings = settings;
        colorSlotController.EnableBackButton(false);
        ShowCategories();
    }

    public void Enable(bool on)
    {
        colorSlotController.EnableBackButton(false);
        if (on) ShowCategories();
        else
        {
            colorSlotController.Dispose();
            // Settings do not outlive a closing: the next Enable(true) offers the whole palette
            // unless new ones are given.
            ColorSettings = null;
        }
    }

    /// <summary>
    /// exceptColors holds colour ids one below the table entries' id field (the backend lists them so),
    /// unlike allowedColors, which are table positions.
    /// </summary>
    private bool Excepted(ColorObject c) => ColorSettings != null && ColorSettings.exceptColors.Contains(c.GetRelativeId());

    public List<ColorObject> Categories()
    {
        // A non-empty allowedColors replaces the table as the source, and positions for which
        // GetColor gives null are dropped. ToList makes a copy, so RemoveAll below leaves the
        // table's own list intact.
        var candidates = ColorSettings is { allowedColors.Count: > 0 }
            ? ColorSettings.allowedColors.Select(Table.GetColor).Where(c => c != null).Select(c => c!).ToList()
            : Table.colorList.ToList();
        candidates.RemoveAll(Excepted);
        var categories = new List<ColorObject>();
        // The first usable colour of a hash stands for its category: colours with hashes a, b, a
        // give two swatches.
        foreach (var c in candidates)
            if (!c.disableOnColorPallet && !categories.Exists(k => k.hash == c.hash)) categories.Add(c);
        if (ColorSettings != null)
        {
            // An empty allowedCategories sets no limit. Exceptions are applied last, so a hash in
            // both lists is left out.
            if (ColorSettings.allowedCategories.Count > 0) categories.RemoveAll(k => !ColorSettings.allowedCategories.Contains(k.hash));
            categories.RemoveAll(k => ColorSettings.exceptCategories.Contains(k.hash));
        }
        return categories;
    }

    public List<ColorObject> ColorsOf(string hash)
    {
        List<ColorObject> result;
        // The table is walked by index because ColorsToIgnore holds positions. The allowed list in
        // the other branch keeps its own order and is filtered by hash and exceptColors alone.
        if (ColorSettings == null || ColorSettings.allowedColors.Count == 0)
        {
            result = new List<ColorObject>();
            for (int i = 0; i < Table.colorList.Count; i++)
            {
                var c = Table.colorList[i];
                if (ColorsToIgnore?.Contains(i) == true || c.disableOnColorPallet || c.hash != hash) continue;
                result.Add(c);
            }
        }
        else
            result = ColorSettings.allowedColors.Select(Table.GetColor).Where(c => c != null && c.hash == hash).Select(c => c!).ToList();
        if (ColorSettings != null) result.RemoveAll(Excepted);
        return result;
    }

    public void ShowCategories()
    {
        colorSlotController.Initialize(OnSelectCategory, null);
        colorSlotController.Configure(Categories());
    }

    private void OnSelectCategory(int position, ColorObject category)
    {
        EditorSound.PlayButton();
        colorSlotController.Initialize(OnSelectColor, OnBack);
        colorSlotController.EnableBackButton(true);
        colorSlotController.Configure(ColorsOf(category.hash));
    }

    private void OnSelectColor(int position, ColorObject color)
    {
        EditorSound.PlayButton();
        onSelectElement?.Invoke(position, color);
    }

    private void OnBack()
    {
        EditorSound.PlayButton();
        colorSlotController.EnableBackButton(false);
        ShowCategories();
    }
}
