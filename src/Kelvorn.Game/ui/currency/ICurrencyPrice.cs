namespace Kelvorn.Game.UI.Currency;

/// <summary>One price of a catalogue entry: the currency and the amount (the catalogue's price records give it).</summary>
public interface ICurrencyPrice
{
    int coin_id { get; }

    int price { get; }
}
