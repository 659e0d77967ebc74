using System.Numerics;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Newtonsoft.Json;

namespace Kelvorn.Game.World;

/// <summary>A mob definition: its name and level over its head, how it is drawn, and where its damage numbers show.</summary>
[Serializable]
public class BaseMob
{
    public int id;
    /// <summary>Translation key of the shown name; the name itself when the language has no text for it.</summary>
    public string nameHash = "";
    public string name = "";
    public int level = 1;
    [JsonProperty("HUDPosition")] public Vector2 _HUDPosition = new(0, 1.1f);
    public InternalRendererSettings rendererSettings = new();
    public Vector2 damageOffset = new(0, 0.8f);

    [JsonIgnore] public Vector2 HUDPosition => _HUDPosition;

    /// <summary>How a mob's sprite is painted: the hashed animation set, the paint preset and its colours, the sorting order.</summary>
    [Serializable]
    public class InternalRendererSettings : IShapeRenderer
    {
        public string animationSet = "";
        public int paintPreset = 1;
        public List<int> colors = new();
        public int sortingOrder = 40;

        [JsonIgnore] public PaintPreset? Paintable { get; set; }
        [JsonIgnore] public List<int> Colors => colors;
        [JsonIgnore] public int SortingOrder => sortingOrder;
    }
}
