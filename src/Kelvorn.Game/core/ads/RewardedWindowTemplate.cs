/*
 * Builds the coin window's object tree in code. Create wraps Build in a template that holds on to
 * the coin ids and the icon lookup, which Build reads when it runs. Build puts the slide tween and
 * a RewardedWindowUI on the root, hands that UI its title, tween and slots, and wires the close
 * and slot buttons to methods of those components. The labels start empty until Translate fills
 * them, and a tap has an effect only after RewardedWindowUI.Initialize has supplied the callbacks.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.Core.Ads;

/// <summary>
/// The coin window's template: a panel that slides up from below the screen, a title, a close button
/// and one slot per currency the window offers.
/// </summary>
public static class RewardedWindowTemplate
{
    public static readonly Vector2 Size = new(460, 280);
    public static readonly Vector2 ClosedPosition = new(0, -720);

    public static Template Create(IReadOnlyList<int> coinIds, Func<int, Sprite?>? icons = null) =>
        new("RewardedWindow", () => Build(coinIds, icons));

    private static SceneObject Build(IReadOnlyList<int> coinIds, Func<int, Sprite?>? icons)
    {
        var half = new Vector2(0.5f, 0.5f);
        var root = AdUi.Rect("RewardedWindow", null, half, half, Vector2.Zero, Size);
        var obj = root.SceneObject;
        obj.AddComponent<CanvasGroup>();
        AdUi.Panel(root, new Color(0.12f, 0.13f, 0.2f, 0.97f));
        var slide = obj.AddComponent<MovementTween>();
        slide.OverrideRect(root);
        // The slide runs between 720 units below the centre and the centre itself, matching the
        // centred anchors of the root.
        slide.OverridePosition(ClosedPosition, Vector2.Zero);

        var title = AdUi.Rect("Title", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -14), new Vector2(-80, 34), new Vector2(0.5f, 1));
        var titleLabel = AdUi.Text(title, "", 22, new Color(1f, 0.86f, 0.4f));

        var ui = obj.AddComponent<RewardedWindowUI>();
        ui.tittleText = titleLabel;
        ui.animationTween = slide;

        var close = AdUi.Rect("Close", root, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(36, 36), Vector2.One);
        AdUi.ButtonWithText(close, "X", 18, new Color(0.8f, 0.25f, 0.25f), Color.White).OnClick.AddListener(ui.InputClose);

        float width = 130, gap = 20;
        // n slots have n - 1 gaps, and Math.Max keeps an empty list from counting a negative one.
        // Three coins need 3 * 130 + 2 * 20 = 430, which fits the 460 wide panel; four would need
        // 580.
        float total = coinIds.Count * width + Math.Max(0, coinIds.Count - 1) * gap;
        for (int i = 0; i < coinIds.Count; i++)
        {
            // The centre of slot i, with the whole row centred on the panel: three slots land at
            // -150, 0 and 150.
            float x = -total / 2 + width / 2 + i * (width + gap);
            var rect = AdUi.Rect("Slot " + coinIds[i], root, half, half, new Vector2(x, -20), new Vector2(width, 160));
            AdUi.Panel(rect, new Color(0.2f, 0.22f, 0.32f));
            var slot = rect.SceneObject.AddComponent<RewardedWindowSlot>();
            slot.coin_id = coinIds[i];
            slot.rectTransform = rect;
            rect.SceneObject.AddComponent<Button>().OnClick.AddListener(slot.InputRewarded);

            var icon = AdUi.Rect("Icon", rect, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(64, 64), new Vector2(0.5f, 1));
            slot.iconImage = icon.SceneObject.AddComponent<Image>();
            slot.iconImage.Sprite = icons?.Invoke(coinIds[i]);
            // Taps on the icon are left to the slot beneath it, which carries the button.
            slot.iconImage.RaycastTarget = false;
            // Without a lookup, or when it finds no sprite, a plain gold block stands in for the
            // icon.
            if (slot.iconImage.Sprite == null) slot.iconImage.Color = new Color(1f, 0.8f, 0.2f);

            var caption = AdUi.Rect("Caption", rect, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 14), new Vector2(-12, 50), new Vector2(0.5f, 0));
            slot.tapToWatchText = AdUi.Text(caption, "", 14, Color.White);
            ui.slots.Add(slot);
        }
        return obj;
    }
}
