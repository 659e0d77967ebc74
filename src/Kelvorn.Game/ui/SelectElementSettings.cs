/*
 * Groups the font, sprites, paddings and nested title and close-button settings of one window
 * look; the three sprites are skipped by JSON and have to be set from code.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Newtonsoft.Json;

namespace Kelvorn.Game.UI;

/// <summary>Theme of the icon-grid picker.</summary>
[Serializable]
public class SelectElementSettings
{
    public string font = "fonts/DejaVuSans.ttf";
    [JsonIgnore] public Sprite? background;
    [JsonIgnore] public Sprite? gridElementBackgroundSprite;
    [JsonIgnore] public Sprite? gridElementFrameSprite;
    public FlexibleWindowTittleSettings tittleSettings = new();
    public FlexibleWindowButtonSettings closeButtonSettings = new();
    public Vector2 backgrondPadding;
    public Vector2 scrollOffset;
}
