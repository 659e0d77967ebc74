using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Backend.Client;

/// <summary>The price rule of the catalogue: the first price in the backend's order, or none.</summary>
internal static class DBPriceList
{
    public static DBPrice? First(List<DBPrice>? prices) => prices is { Count: > 0 } ? prices[0] : null;
}
