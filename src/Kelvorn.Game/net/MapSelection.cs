/*
 * Lets the player pick a map in one or two steps. RequestMapSelection filters the variations and
 * shows them; a variation with one map is reported once the list has closed, one with several
 * opens a second list through ShowLevel, whose back button returns to the first. Both lists go
 * through Show and the shared DynamicScrollWindow, so moving between them happens in the close
 * callback. The receiver gets the map and its position within the variation.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Match;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.Net;

/// <summary>One entry of the map list.</summary>
public class TemplateMapData
{
    public Sprite? Icon;
    public string Tittle = "";
    public string Description = "";
}

public class TemplateMap : IconTextRow<TemplateMapData>
{
    public static readonly Template Builder = Build<TemplateMap>("TemplateMap");

    protected override (Sprite?, string, string) Show(TemplateMapData d) => (d.Icon, d.Tittle, d.Description);
}

public class TemplateMapManager : SimplePooledScrollRect<TemplateMapData, TemplateMap>;

/// <summary>
/// The map list of the create-room dialogs: one entry per map variation whose first map can be picked;
/// a variation of several maps opens its own level of the maps that can be picked.
/// </summary>
public class MapSelection : Singleton<MapSelection>
{
    public float windowSize = 260;
    public float windowHeight = 280;
    public bool horizontal;
    public Vector2 scrollOffset;
    public Vector2 backgroundPadding;
    public List<MapVariation> filteredMaps = new();
    public List<TemplateMapData> data = new();
    public MapVariation? selectedVariation;
    public Action<Map, int>? onSelectElement;
    public Action? onCloseEvent;

    /// <summary>
    /// Holds the second list's maps in row order; a tapped row number is an index into it.
    /// </summary>
    private List<Map> _levelMaps = new();

    /// <summary>
    /// The list passed in must not be filteredMaps itself, which is emptied before variations is
    /// read.
    /// </summary>
    public void RequestMapSelection(List<MapVariation> variations, Action<Map, int>? onSelect, Action? onClose)
    {
        filteredMaps.Clear();
        onSelectElement = onSelect;
        onCloseEvent = onClose;
        // The count test must come first, since maps[0] would throw on a variation without maps.
        filteredMaps.AddRange(variations.Where(v => v.maps.Count > 0 && v.maps[0].isSelectable));
        ShowVariations();
    }

    private static Sprite? Sprite(string key) => StaticComponents.Instance?.Lua.spriteDatabase.GetSprite(key);

    private static TemplateMapData Entry(Map map, Sprite? icon) => new()
    {
        Icon = icon,
        Tittle = TranslateHandler.GetMessage(map.tittleHash, map.tittleHash),
        Description = TranslateHandler.GetMessage(map.descriptionHash, ""),
    };

    private void ShowVariations()
    {
        // Rows follow the order of filteredMaps, which OnSelectVariation relies on to index it.
        // Texts come from the first map, the icon from the variation.
        data = filteredMaps.Select(v => Entry(v.maps[0], Sprite(v.icon))).ToList();
        Show(data, OnSelectVariation, () => DynamicScrollWindow.Instance?.ExternalClose(onCloseEvent));
    }

    private void Show(List<TemplateMapData> entries, Action<TemplateMapData, int> onClick, Action back)
    {
        var window = DynamicScrollWindow.Instance;
        if (window == null) return;
        if (window.GetTemplate<TemplateMap>() == null)
            window.templateData.Add(BaseScrollRectElement.MakeTemplate<TemplateMap>(TemplateMap.Builder));
        if (horizontal) window.SetHorizontal(); else window.SetVertical();
        window.ExternalOpen(() =>
        {
            // Sideways the window is limited by the number of entries, otherwise by windowHeight.
            if (horizontal) window.OverrideLimit(Limit.ElementCount, 3);
            else
            {
                window.OverrideLimit(Limit.Size, windowHeight);
                window.Window.OverrideBackgroundPadding(backgroundPadding, OverrideVector.Y);
            }
            window.Window.OverrideScrollOffset(scrollOffset, OverrideVector.Y);
            window.Request(windowSize, !horizontal);
            window.ConfigureBackButton(back);
            window.UI?.SetTittle(TranslateHandler.GetMessage("a83", "Maps"));
            window.RequestWindow<TemplateMapManager, TemplateMap, TemplateMapData>(entries, onClick, true);
            window.Centralize();
        });
    }

    private void OnSelectVariation(TemplateMapData entry, int index)
    {
        StaticComponents.Instance?.SoundManager?.PlayButtonSound();
        var variation = filteredMaps[index];
        DynamicScrollWindow.Instance?.ExternalClose(() =>
        {
            // The number of maps decides, selectable or not, so a variation with one selectable
            // map out of two still opens the second list.
            if (variation.maps.Count > 1) ShowLevel(variation);
            else onSelectElement?.Invoke(variation.maps[0], 0);
        });
    }

    private void ShowLevel(MapVariation variation)
    {
        selectedVariation = variation;
        _levelMaps = variation.maps.Where(m => m.isSelectable).ToList();
        Show(_levelMaps.Select(m => Entry(m, Sprite(m.icon))).ToList(), (entry, row) =>
        {
            StaticComponents.Instance?.SoundManager?.PlayButtonSound();
            var map = _levelMaps[row];
            // The row counts only selectable maps, so it is translated back: with maps A, B, C and
            // B not selectable, C is row 1 but position 2 in the variation.
            int indexInVariation = variation.maps.IndexOf(map);
            DynamicScrollWindow.Instance?.ExternalClose(() => onSelectElement?.Invoke(map, indexInVariation));
        }, () => DynamicScrollWindow.Instance?.ExternalClose(ShowVariations));
    }
}
