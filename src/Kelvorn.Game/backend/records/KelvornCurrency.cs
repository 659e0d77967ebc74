using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Backend.Records;

/// <summary>How one currency is shown: its translation key, icon and rarity.</summary>
[Serializable]
public sealed class KelvornCurrency
{
    public CurrencyType type;
    public string hash = "";
    public Sprite? icon;
    public Rarity rarity;
}
