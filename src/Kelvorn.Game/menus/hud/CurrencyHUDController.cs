/*
 * Listens for currency updates from Start until destruction, redrawing the slots from the owned
 * coins each time.
 */
using Kelvorn.Game.Core;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Menus;

/// <summary>The menus' currency bar: redraws on every currency update; reward fly-ins aim at its slots.</summary>
public class CurrencyHUDController : Singleton<CurrencyHUDController>
{
    public readonly List<CurrencySlot> currencySlots = new();
    private MenuEvents? _events;

    protected override void Start()
    {
        _events = MenuEvents.Instance;
        if (_events != null) _events.OnUpdateCurrency += OnUpdateCurrency;
        // Drawn once by hand, because the subscription only reports updates that come after it.
        OnUpdateCurrency();
    }

    protected override void OnDestroy()
    {
        if (_events is { IsDestroyed: false }) _events.OnUpdateCurrency -= OnUpdateCurrency;
    }

    public void OnUpdateCurrency() => CurrencyDisplay.Show(currencySlots, CurrencyDisplay.OwnedCoins);

    /// <summary>
    /// Gives the first slot of that currency, or null when the bar has none.
    /// </summary>
    public CurrencySlot? GetCurrencySlot(int type) => currencySlots.Find(s => s.type == type);
}
