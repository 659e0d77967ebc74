using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Scroll;

namespace Kelvorn.Game.UI.Currency;

/// <summary>
/// Lets the player choose which of an item's prices to pay, in the scroll-list window: one row per price
/// with the currency's icon, the price and the amount owned; calls back once the window has closed.
/// </summary>
public class CurrencyPicker : Singleton<CurrencyPicker>
{
    public const int VisibleRows = 2;

    public float windowWidth = 270;
    public Vector2 backgroundPadding;
    public Vector2 scrollOffset;
    public Vector2 amountComponentPos;
    public Action<ICurrencyPrice>? onSelect;
    public Action? onClose;

    /// <summary>How much of a currency the player owns (the user's inventory); 0 when unknown.</summary>
    public static Func<int, int> OwnedCoins { get; set; } = _ => 0;

    /// <summary>How many of a card the player holds; 0 when none.</summary>
    public static Func<int, int> OwnedCards { get; set; } = _ => 0;

    public const string CardIcon = "CardIIcon";

    private static SpriteDatabase? Sprites => Alive.Is(StaticComponents.instance) ? StaticComponents.instance!.lua.spriteDatabase : null;

    public void Request<TPrice>(List<TPrice> data, Action<TPrice>? onSelect, Action? onClose) where TPrice : ICurrencyPrice
    {
        this.onSelect = onSelect == null ? null : p => onSelect((TPrice)p);
        this.onClose = onClose;
        Show(CoinRows(data));
    }

    /// <summary>The currency rows first, then one row per card price; a card row closes and calls the card callback.</summary>
    public void Request<TPrice, TCard>((List<TPrice> data, Action<TPrice>? onSelect) coinData, (List<TCard> data, Action<TCard>? onSelect) cardData, Action? onClose)
        where TPrice : ICurrencyPrice where TCard : ICardPrice
    {
        var coinSelect = coinData.onSelect;
        onSelect = coinSelect == null ? null : p => coinSelect((TPrice)p);
        this.onClose = onClose;
        var items = CoinRows(coinData.data);
        var icon = Sprites?.GetSprite(CardIcon);
        foreach (var card in cardData.data)
        {
            var chosen = card;
            var cardSelect = cardData.onSelect;
            items.Add(new CurrencyPickerItem(icon, card.amount, OwnedCards(card.card_id), () => Close(() => cardSelect?.Invoke(chosen))));
        }
        Show(items);
    }

    private List<CurrencyPickerItem> CoinRows<TPrice>(List<TPrice> data) where TPrice : ICurrencyPrice
    {
        var sprites = Sprites;
        var items = new List<CurrencyPickerItem>(data.Count);
        foreach (var price in data)
        {
            var chosen = price;
            var icon = sprites?.GetSprite("coin_" + price.coin_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            items.Add(new CurrencyPickerItem(icon, price.price, OwnedCoins(price.coin_id), () => OnSelect(chosen)));
        }
        return items;
    }

    private void Show(List<CurrencyPickerItem> items)
    {
        var window = DynamicScrollWindow.Instance;
        if (window == null) return;
        if (window.GetTemplate<TemplateCurrencyPicker>() == null)
            window.templateData.Add(BaseScrollRectElement.MakeTemplate<TemplateCurrencyPicker>(TemplateCurrencyPicker.Builder));
        window.SetVertical();
        window.ExternalOpen(() =>
        {
            window.UI?.SetTittle(TranslateHandler.GetMessage("a6", ""));
            window.RequestWindow(windowWidth, false);
            window.ConfigureBackButton(() => Close(this.onClose));
            window.OverrideOffset(backgroundPadding);
            window.Window.OverrideScrollOffset(scrollOffset.Y, OverrideVector.Y);
            window.OverrideLimit(Limit.ElementCount, VisibleRows);
            window.RequestWindow<TemplateCurrencyPickerHandler, TemplateCurrencyPicker, CurrencyPickerItem>(items, null, true);
            window.Centralize();
        });
    }

    /// <summary>Closes the window and then hands the chosen price to the buying screen.</summary>
    public void OnSelect(ICurrencyPrice element)
    {
        var pending = onSelect;
        Close(() => pending?.Invoke(element));
    }

    public void Close(Action? onCloseEvent) => DynamicScrollWindow.Instance?.ExternalClose(onCloseEvent);
}
