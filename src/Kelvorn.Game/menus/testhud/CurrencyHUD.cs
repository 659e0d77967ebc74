using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;

namespace Kelvorn;

/// <summary>The standalone test HUD's currency row: each slot shows the amount given for its currency.</summary>
public class CurrencyHUD : Singleton<CurrencyHUD>
{
    public readonly List<CurrencyHUDSlot> slots = new();

    public void Configure(IEnumerable<DBElement<CurrencyType>> data)
    {
        foreach (var entry in data)
            foreach (var slot in slots)
                if (slot.type == entry.id) slot.Configure(entry.amount);
    }
}
