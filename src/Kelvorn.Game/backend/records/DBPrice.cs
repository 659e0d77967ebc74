/*
 * Holds an amount in one currency and serves as an ICurrencyPrice for the currency UI.
 */
using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A price in one currency.</summary>
public sealed class DBPrice : Kelvorn.Game.UI.Currency.ICurrencyPrice
{
    [JsonProperty("coin_id")] public int coin_id;
    [JsonProperty("price")] public int price;

    /// <summary>
    /// A field cannot implement an interface property, so these explicit members forward to the
    /// fields of the same name.
    /// </summary>
    int Kelvorn.Game.UI.Currency.ICurrencyPrice.coin_id => coin_id;
    int Kelvorn.Game.UI.Currency.ICurrencyPrice.price => price;

    public DBPrice() { }

    public DBPrice(int coin_id, int price)
    {
        this.coin_id = coin_id;
        this.price = price;
    }
}
