using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Editor;

/// <summary>The painted icons of the editor's tabs and grid cells, by shape hash or "_default_{Layer}_{Type}".</summary>
[Serializable]
public class CustomSpriteDatabase
{
    public const string DefaultFormat = "_default_{0}_{1}";

    [Serializable]
    public class Element
    {
        public string hash = "";
        public UIIcon UIIcon = new() { size = new System.Numerics.Vector2(50, 50) };
        public List<int> colors = new();
        public PaintPreset? paintableObject;
        /// <summary>Sprite keys drawn under the painted icon.</summary>
        public List<string> additionalIcons = new();
    }

    public List<Element> data = new();

    /// <summary>The first entry with that hash; four empty values when none has it.</summary>
    public (UIIcon? Icon, List<int> Colors, PaintPreset? Preset, List<string> AdditionalIcons) GetIcon(string hash)
    {
        foreach (var e in data)
            if (e.hash == hash) return (e.UIIcon, e.colors, e.paintableObject, e.additionalIcons);
        return (null, new List<int>(), null, new List<string>());
    }

    public static string DefaultHash(ItemLayer layer, ItemType type) => string.Format(DefaultFormat, layer, ItemTypeNames.Of(type));
}
