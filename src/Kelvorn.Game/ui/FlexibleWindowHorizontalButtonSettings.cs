using System.Numerics;
using Kelvorn.Engine.Graphics;
using Newtonsoft.Json;

namespace Kelvorn.Game.UI;

/// <summary>The bar of bottom buttons of a window theme, and the defaults of its buttons.</summary>
[Serializable]
public class FlexibleWindowHorizontalButtonSettings
{
    public string? font;
    public float textSize = 14;
    [JsonIgnore] public Sprite? buttonBackground;
    public Vector2 offset = new(0, 6);
    public float Spacing = 6;
    public float scrollHeight = 30;
    public float buttonWidth = 90;
    public float scrollPaddingX = 40;
}
