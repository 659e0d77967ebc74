using Kelvorn.Engine.Graphics;
using Newtonsoft.Json;

namespace Kelvorn.Game.UI;

/// <summary>Title plate and title label of a window theme.</summary>
[Serializable]
public class FlexibleWindowTittleSettings
{
    public string? font;
    [JsonIgnore] public Sprite? background;
    public float fontSize = 18;
    public CustomRectData offset = new(new(0, -4), new(180, 30));
    public CustomRectData textOffset = new(new(0, 0), new(170, 26));
}
