/*
 * Finds a currency's display entry by type; the first match wins, null if none.
 */
namespace Kelvorn.Game.Backend.Records;

/// <summary>The currency display table.</summary>
[Serializable]
public sealed class KelvornDB
{
    public List<KelvornCurrency> currencys = new();

    public KelvornCurrency? Currency(CurrencyType type) => currencys.Find(c => c.type == type);
}
