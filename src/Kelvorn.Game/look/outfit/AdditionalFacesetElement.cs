using Kelvorn.Engine.Graphics;
using Newtonsoft.Json;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>One picture layered over a face portrait.</summary>
[Serializable]
public class AdditionalFacesetElement
{
    /// <summary>Sprite key.</summary>
    public string icon = "";
    public ItemType type;
    public string color = "#FFFFFF";
    public UIIcon rectData = new();
    public int order;

    [JsonIgnore] public Color Color => Color.TryParseHex(color, out var c) ? c : Color.White;
}
