using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Economy;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core.Screens;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>
/// Coin bursts towards the currency bar: icons scatter around a start point and fly into the target;
/// when the last icon of a burst lands its completion runs. Each burst counts its own icons, so a new
/// burst never cuts short the count of one still in flight.
/// </summary>
public class UIFXController : Singleton<UIFXController>
{
    /// <summary>Icons in the burst of one rewarded coin.</summary>
    public const int IconsPerCoin = 5;

    public Action? onCompleteEvent;

    /// <summary>Bursts still in flight.</summary>
    public readonly List<CoinFlyIn> bursts = new();

    public void SetCompleteEvent(Action? onCompleteEvent) => this.onCompleteEvent = onCompleteEvent;

    /// <summary>Starts a burst of amount icons (anchored positions on the main canvas); the completion set before it is this burst's.</summary>
    public CoinFlyIn? RequestFX(int amount, Vector2 startPosition, Vector2 targetPosition, Sprite? icon)
    {
        var main = CanvasManager.Instance?.MainCanvas;
        var done = onCompleteEvent;
        if (main == null)
        {
            Log.Write("The coin burst needs a main canvas; its completion runs at once.");
            done?.Invoke();
            return null;
        }
        CoinFlyIn? burst = null;
        burst = CoinFlyIn.Request(main.RectTransform, icon, amount, startPosition, targetPosition, () =>
        {
            if (burst != null) bursts.Remove(burst);
            done?.Invoke();
        });
        if (!burst.IsDone) bursts.Add(burst);
        return burst;
    }

    /// <summary>
    /// A burst of the coin's icons from a place on screen into the coin's slot of the currency bar, onLanded
    /// running when the last icon lands; false, with nothing flown, when the bar shows no slot for that coin.
    /// </summary>
    public static bool FlyToCurrencyBar(int coinId, RectTransform from, ICurrencySlotSource? slots, Action? onLanded)
    {
        var holder = StaticComponents.Instance;
        var fx = Instance;
        var slot = (slots ?? Kelvorn.Engine.Scene.SceneObject.FindFirstActive<ICurrencySlotSource>())?.GetCurrencySlot(coinId);
        if (holder == null || fx == null || slot == null || from.SceneObject.IsDestroyed) return false;
        fx.SetCompleteEvent(onLanded);
        fx.RequestFX(IconsPerCoin, holder.GetRelativeChildPosition(from), holder.GetRelativeChildPosition(slot),
            EconomyArt.Sprite("coin_" + coinId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return true;
    }
}
