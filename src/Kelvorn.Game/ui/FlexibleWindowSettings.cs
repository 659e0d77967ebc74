/*
 * Gathers the fonts, sizes, offsets and nested part settings of one window look, with defaults
 * that hold until a caller or a JSON text replaces them. The sprite and the element templates are
 * not serialized, so they must be supplied in code.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.UI.Flexible;
using Newtonsoft.Json;

namespace Kelvorn.Game.UI;

/// <summary>Theme of the modal dialog, read at every use.</summary>
[Serializable]
public class FlexibleWindowSettings
{
    public string font = "fonts/DejaVuSans.ttf";
    public float defaultTextSize = 10;
    [JsonIgnore] public Sprite? background;
    /// <summary>
    /// Starts at 0, unlike the width margin and the screen width beside it.
    /// </summary>
    public float scrollHeight;
    public float scrollWidthMargin = 70;
    public Vector2 scrollOffset = new(0, -10);
    public float defaultScreenWidth = 275;
    public FlexibleWindowTittleSettings tittleSettings = new();
    public FlexibleWindowButtonSettings closeButtonSettings = new();
    public FlexibleWindowHorizontalButtonSettings horizontalButtonSettings = new();

    /// <summary>Element templates, searched in order by element type.</summary>
    [JsonIgnore] public List<FlexibleElementTemplate> elementTemplates = FlexibleTemplates.DefaultElements();
}
