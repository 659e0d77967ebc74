using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Ads;

/// <summary>The currency bar as the coin window sees it: the slot showing one currency, if the bar has one.</summary>
public interface ICurrencySlotSource
{
    RectTransform? GetCurrencySlot(int coinId);
}
