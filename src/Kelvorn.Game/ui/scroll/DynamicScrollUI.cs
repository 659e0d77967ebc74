/*
 * Gives the window code one place to reach the parts of the view and to change them.
 * DynamicScrollWindow sets the back button's handler for each use and calls ConfigureTheme at each
 * opening, which skins the images and places the parts from the settings. Clicks pass through
 * OnClickBackButton, which plays the sound and then calls the current handler. Parts that are not
 * assigned are skipped.
 */
using Kelvorn.Game.UI.Theme;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.UI.Scroll;

/// <summary>The scroll window's view: title, back button, background, scroll area and bottom-button bar.</summary>
public class DynamicScrollUI : Behaviour
{
    public Image? tittleRect;
    public Label? tittle_text;
    public Button? backButton;
    public ScrollProperty horizontalButtonProperty = new();
    public Image? background_image;
    public RectTransform? scrollRect;
    public ScrollRect? scroll;
    public Scrollbar? scrollbar;
    public RectTransform? canvasRect;
    /// <summary>
    /// Holds the current handler and is replaced by assignment, while the button's own listener
    /// from Awake stays the same.
    /// </summary>
    public Action? OnClickBackButtonEvent;

    public Image? TittleRect => tittleRect;
    public RectTransform? BackgroundRect => background_image?.RectTransform;
    public RectTransform? ScrollRectTransform => scrollRect;
    public ScrollRect? Scroll => scroll;
    public ScrollProperty HorizontalButtonProperty => horizontalButtonProperty;

    /// <summary>
    /// The root is looked up at the first read and then kept, so the view must already be under its
    /// canvas by then; otherwise a root from before the move would stay cached.
    /// </summary>
    public float CanvasHeight
    {
        get
        {
            canvasRect ??= (Transform.Root as RectTransform);
            return canvasRect?.Rect.Height ?? 0;
        }
    }

    protected override void Awake() => backButton?.OnClick.AddListener(OnClickBackButton);

    public void SetTittle(string text)
    {
        if (tittle_text != null) tittle_text.Text = text;
    }

    public void EnableBackButton(bool arg)
    {
        if (backButton == null) return;
        backButton.Interactable = arg;
        backButton.SceneObject.SetActive(arg);
    }

    public void OnClickBackButton()
    {
        SoundManager.Instance?.PlayButtonSound();
        OnClickBackButtonEvent?.Invoke();
    }

    public void ConfigureTheme(DynamicScrollSettings settings)
    {
        KelvornTheme.Skin(background_image, settings.background);
        var t = settings.tittleSettings;
        if (tittleRect != null)
        {
            KelvornTheme.Skin(tittleRect, t.background);
            ConfigureRect(tittleRect.RectTransform, t.offset);
        }
        if (tittle_text != null)
        {
            // An empty font name keeps the font the label already has.
            if (!string.IsNullOrEmpty(t.font)) tittle_text.Font = t.font;
            tittle_text.FontSize = t.fontSize;
            ConfigureRect(tittle_text.RectTransform, t.textOffset);
        }
        if (backButton != null)
        {
            var c = settings.closeButtonSettings;
            KelvornTheme.Skin(backButton.TargetGraphic as Image, c.background);
            ConfigureRect(backButton.RectTransform, c.offset);
        }
    }

    public void ConfigureRect(RectTransform rect, CustomRectData data) => data.Apply(rect);

    /// <summary>Shortens the scroll bar, for a tab bar placed over the window.</summary>
    public void SetScrollBarSize() => ScrollBarTop(0.6f);

    public void ResetScrollBarSize() => ScrollBarTop(0.825f);

    /// <summary>
    /// Moves the top end as a share of the scroll area's height: in an area 130 high, 0.825 ends
    /// the bar at 107.25 and 0.6 at 78.
    /// </summary>
    private void ScrollBarTop(float anchorTop)
    {
        if (scrollbar == null) return;
        var rt = scrollbar.RectTransform;
        rt.AnchorMax = new Vector2(1, anchorTop);
        // A zero vertical offset puts the top edge exactly on the new anchor; the horizontal
        // offset is kept, and with it the bar's width.
        rt.OffsetMax = new Vector2(rt.OffsetMax.X, 0);
    }

    /// <summary>Empties the content size.</summary>
    public void Dispose()
    {
        // The next refresh of a list sets the length along the scroll axis again.
        if (scroll?.Content != null) scroll.Content.SizeDelta = Vector2.Zero;
    }
}
