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

    public void Request<TPrice>(List<TPrice> data, Action<TPrice>? onSelect, Action? onClose) where TPrice : ICurrencyPrice
    {
        this.onSelect = onSelect == null ? null : p => onSelect((TPrice)p);
        this.onClose = onClose;
        var sprites = Alive.Is(StaticComponents.instance) ? StaticComponents.instance!.lua.spriteDatabase : null;
        var items = new List<CurrencyPickerItem>(data.Count);
        foreach (var price in data)
        {
            var chosen = price;
            var icon = sprites?.GetSprite("coin_" + price.coin_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            items.Add(new CurrencyPickerItem(icon, price.price, OwnedCoins(price.coin_id), () => OnSelect(chosen)));
        }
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
