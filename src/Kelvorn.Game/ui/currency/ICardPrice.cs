namespace Kelvorn.Game.UI.Currency;

/// <summary>A price paid in cards: which card and how many of it.</summary>
public interface ICardPrice
{
    int card_id { get; }

    int amount { get; }
}
