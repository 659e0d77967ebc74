using Kelvorn.Engine.Graphics;
using Newtonsoft.Json;

namespace Kelvorn.Game.UI;

/// <summary>Close (or back) button of a window theme.</summary>
[Serializable]
public class FlexibleWindowButtonSettings
{
    [JsonIgnore] public Sprite? background;
    public CustomRectData offset = new(new(-6, -6), new(24, 24));
}
