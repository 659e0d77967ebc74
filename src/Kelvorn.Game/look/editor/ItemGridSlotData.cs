using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Editor;

/// <summary>What one grid cell shows: the item and its sprite-table icon.</summary>
public class ItemGridSlotData
{
    public OutfitItem OutfitItem;
    public List<string> additionalIcons = new();
    public UIIcon? UIIcon;
    public List<int> colors = new();
    public PaintPreset? paintableObject;

    public ItemGridSlotData(OutfitItem item) => OutfitItem = item;
}
