using System.Globalization;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Menus;

/// <summary>What every currency bar of the menus does on a currency update.</summary>
public static class CurrencyDisplay
{
    /// <summary>Each slot, in order, shows the amount of every owned coin of its currency; a slot without one keeps its text.</summary>
    public static void Show(IReadOnlyList<CurrencySlot> slots, IReadOnlyList<DBCurrencyData>? coins)
    {
        if (coins == null) return;
        foreach (var slot in slots)
        {
            if (slot == null || slot.IsDestroyed) continue;
            foreach (var coin in coins)
                if (coin.coin_id == slot.type) slot.Configure(coin.amount.ToString(CultureInfo.InvariantCulture));
        }
    }

    public static List<DBCurrencyData>? OwnedCoins => KelvornController.Instance?.Inventory.Coins;
}
