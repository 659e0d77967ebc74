using Newtonsoft.Json;

namespace Kelvorn.Game.Backend.Records;

/// <summary>A price paid in cards.</summary>
public sealed class DBCardPrice : Kelvorn.Game.UI.Currency.ICardPrice
{
    [JsonProperty("character_id")] public int character_id;
    [JsonProperty("character_cards_id")] public int character_cards_id;
    [JsonProperty("price")] public int price;

    /// <summary>The card paid with is the character's card kind; the amount is the price.</summary>
    int Kelvorn.Game.UI.Currency.ICardPrice.card_id => character_cards_id;
    int Kelvorn.Game.UI.Currency.ICardPrice.amount => price;
}
