/*
 * Groups the look of one window; the sprite stays out of the JSON, so it has to be assigned in
 * code.
 */
using Kelvorn.Engine.Graphics;
using Newtonsoft.Json;

namespace Kelvorn.Game.UI;

/// <summary>Theme of the scroll-list window.</summary>
[Serializable]
public class DynamicScrollSettings
{
    [JsonIgnore] public Sprite? background;
    public FlexibleWindowTittleSettings tittleSettings = new();
    public FlexibleWindowButtonSettings closeButtonSettings = new();
    public FlexibleWindowHorizontalButtonSettings horizontalButtonSettings = new();
}
