using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.Core.Ads;

/// <summary>
/// The rewarded-video coin window: built on first use under the main canvas, one slot per currency;
/// a slot plays a rewarded ad and, once the ad has paid out, asks the backend for the reward and flies
/// coins from the slot to the currency bar.
/// </summary>
public class AdvertsingMenu : Singleton<AdvertsingMenu>
{
    public const string CanvasCode = "rewardedWindow";
    public const int FlyingCoins = 5;

    /// <summary>The window's template; the desktop one with the two ad currencies when not set.</summary>
    public Template? windowTemplate;

    /// <summary>The currency bar; found in the scene when not set.</summary>
    public ICurrencySlotSource? currencySlots;

    /// <summary>The backend's reward request; the scene's advertising request wrapper when not set.</summary>
    public IAdRewardRequests? rewardRequests;

    /// <summary>The focus rule; found in the scene when not set, else the window's own focus.</summary>
    public IAppFocus? focus;

    private RewardedWindowUI? _ui;
    private Action? _onClose;

    public RewardedWindowUI? UI => _ui is { IsDestroyed: false } ? _ui : null;

    protected virtual void OnRequestOpen() { }

    protected virtual void OnRequestClose() { }

    protected virtual void OnOpen() { }

    protected virtual void OnClose() { }

    /// <summary>Builds the window if needed and slides it open; onClose runs when this opening is closed.</summary>
    public void Open(Action? onClose)
    {
        if (UI == null && !Build()) return;
        _onClose = onClose;
        _ui!.SceneObject.Transform.SetAsLastSibling();
        OnRequestOpen();
        RunTween(OnOpen);
    }

    /// <summary>The window's close button.</summary>
    public void Close()
    {
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
        OnRequestClose();
        RunTween(OnClose);
    }

    /// <summary>A slot was tapped: plays a rewarded ad for the coin, when one is loaded.</summary>
    public void RequestRewardedVideo(int coinId, RectTransform rect)
    {
        var handler = AdmobHandler.Instance;
        // Nothing to show: the tap does nothing, before any position is worked out.
        if (handler == null || !handler.IsRewardedLoaded) return;

        var holder = StaticComponents.instance;
        var start = holder != null && !holder.IsDestroyed ? holder.GetRelativeChildPosition(rect) : Vector2.Zero;
        Vector2? target = null;
        var slot = CurrencySlots?.GetCurrencySlot(coinId);
        if (slot != null && !slot.SceneObject.IsDestroyRequested && holder != null) target = holder.GetRelativeChildPosition(slot);
        var icon = holder?.lua.spriteDatabase.GetSprite("coin_" + coinId);

        handler.ShowRewardedVideo(() => OnRewardPaid(coinId, start, target, icon));
    }

    // The ad was watched: the reward is asked for even when the window's scene has gone meanwhile.
    private void OnRewardPaid(int coinId, Vector2 start, Vector2? target, Sprite? icon)
    {
        if (!Focus)
        {
            Log.Write("Advertising reward skipped: the application has only just regained focus.");
            return;
        }
        rewardRequests ??= new AdRewardRequests();
        rewardRequests.AllowUserReward(coinId, () => OnRewardGranted(coinId, start, target, icon), null);
    }

    private void OnRewardGranted(int coinId, Vector2 start, Vector2? target, Sprite? icon)
    {
        var main = CanvasManager.Instance?.MainCanvas;
        if (target == null || main == null || IsDestroyRequested)
        {
            // No slot to fly to: the coins are granted all the same and the displays re-read them.
            Log.Write($"No currency slot for coin {coinId}: the coins are shown without the fly-in.");
            MenuEvents.Instance?.UpdateCurrency();
            return;
        }
        CoinFlyIn.Request(main.RectTransform, icon, FlyingCoins, start, target.Value, () => MenuEvents.Instance?.UpdateCurrency());
    }

    private ICurrencySlotSource? CurrencySlots => currencySlots ?? SceneObject.FindFirstActive<ICurrencySlotSource>();

    private bool Focus
    {
        get
        {
            var gate = focus is Kelvorn.Engine.Scene.Component { IsDestroyed: true } ? null : focus;
            gate ??= SceneObject.FindFirstActive<IAppFocus>();
            return gate?.InFocus ?? Kelvorn.Engine.EngineHost.Current.Focused;
        }
    }

    private bool Build()
    {
        var canvasManager = CanvasManager.Instance;
        var main = canvasManager?.MainCanvas;
        if (main == null)
        {
            Log.Write("The coin window needs a main canvas; it was not opened.");
            return false;
        }
        var template = windowTemplate ??= RewardedWindowTemplate.Create(new[] { 1, 2 },
            id => StaticComponents.instance?.lua.spriteDatabase.GetSprite("coin_" + id));
        var obj = Host.Instantiate(template, main.RectTransform);
        _ui = obj.GetComponent<RewardedWindowUI>();
        if (_ui == null)
        {
            Log.Write("The coin window template has no window behaviour.");
            SceneObject.Destroy(obj);
            return false;
        }
        var group = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        canvasManager!.RegisterCanvasSettings(CanvasCode, group);
        _ui.Initialize(Close, RequestRewardedVideo);
        if (_ui.AnimationTween is { Openned: false }) obj.SetActive(false);
        return true;
    }

    private void RunTween(Action done)
    {
        var tween = _ui?.AnimationTween;
        var motor = SimpleTweenMotor.Instance;
        if (tween == null || motor == null)
        {
            // No slide to run: show or hide at once.
            if (_ui != null) _ui.SceneObject.SetActive(!_ui.SceneObject.ActiveSelf);
            done();
            return;
        }
        motor.DoTween(tween, done);
    }
}
