using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>A painted menu icon: its picture and paint recipe.</summary>
[Serializable]
public class Icon
{
    public UIIcon icon = new();
    public PaintPreset? paintableSettings;
}
