using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Ads;

/// <summary>One currency slot of the coin window: tapping it asks for a rewarded ad for its coin.</summary>
public class RewardedWindowSlot : Behaviour
{
    public int coin_id;
    public Image? iconImage;
    public RectTransform? rectTransform;
    public Label? tapToWatchText;
    public Action<int, RectTransform>? onClickEvent;

    public RectTransform RectTransform => rectTransform ?? (RectTransform)Transform;

    /// <summary>The slot's button.</summary>
    public void InputRewarded() => onClickEvent?.Invoke(coin_id, RectTransform);

    public void Configure(Action<int, RectTransform>? onClickEvent) => this.onClickEvent = onClickEvent;

    public void Translate()
    {
        if (tapToWatchText != null) tapToWatchText.Text = TranslateHandler.GetMessage("a202", "Tap to watch");
    }
}
