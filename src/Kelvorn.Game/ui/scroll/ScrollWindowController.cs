/*
 * Holds the scroll window's measurements and writes them to the rectangles of the view given to
 * Initialize. Configure sets the size across the scroll direction, and UpdateWindowRenderer sets
 * the size along it from the content. The override methods change a working value and raise a
 * flag, and Clear puts back the default for each raised flag. Padding overrides reach the
 * rectangles only at the next sizing call, so they belong before it, while scroll offsets are
 * applied at once.
 */
using System.Numerics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.UI.Scroll;

/// <summary>Sizes, paddings and offsets of the scroll window, with the overrides of one opening.</summary>
[Serializable]
public class ScrollWindowController
{
    private DynamicScrollUI? _ui;
    private MovementTween? _movementTween;

    public Vector2 scrollOffset;
    public Vector2 defaultOffset;
    public Vector2 backgroundPadding;
    public Vector2 defaultBackgroundPadding;
    public Vector2 scrollPadding = new(40, 90);
    public Vector2 defaultPadding = new(40, 90);
    public float backgroundWidth = 270;
    public float backgroundHeight = 220;
    public float defaultBackgroundHeight = 90;
    public float defaultBackgroundWidth = 90;
    public float minBackgroundHeight = 105;
    /// <summary>
    /// These flags tell Clear what to restore; a value written straight to its field, without the
    /// flag, survives Clear.
    /// </summary>
    public bool backgroundPaddingOverrided;
    public bool offsetOverrided;
    public bool scrollPaddingOverrided;

    public DynamicScrollUI? UI => _ui;
    public ScrollRect? Scroll => _ui?.scroll;
    public Vector2 ScrollPadding => scrollPadding;
    public float CanvasHeight => _ui?.CanvasHeight ?? 0;
    public RectTransform? BackgroundRect => _ui?.BackgroundRect;

    public void Initialize(DynamicScrollUI ui, MovementTween? movementTween = null)
    {
        _ui = ui;
        _movementTween = movementTween;
    }

    /// <summary>
    /// Without a view or scroll the window counts as vertical.
    /// </summary>
    private bool Vertical => _ui?.scroll?.Vertical ?? true;

    public void Configure(float width)
    {
        // A negative width keeps the stored one and only applies it again. With the default values
        // the background is 270 wide and the scroll area 270 - 40 = 230.
        if (width >= 0) backgroundWidth = width;
        var bg = BackgroundRect;
        if (bg != null) bg.SizeDelta = new Vector2(backgroundWidth, bg.SizeDelta.Y);
        var area = _ui?.scrollRect;
        if (area != null) area.SizeDelta = new Vector2(backgroundWidth - scrollPadding.X, area.SizeDelta.Y);
    }

    /// <summary>
    /// The flag is the scroll direction, not the axis of the value: a vertical window takes the
    /// value as its width, a horizontal one as its height. At the defaults a horizontal area is 220
    /// - 90 = 130 high.
    /// </summary>
    public void Configure(float value, bool vertical)
    {
        if (vertical)
        {
            Configure(value);
            return;
        }
        if (value >= 0) backgroundHeight = value;
        var bg = BackgroundRect;
        if (bg != null) bg.SizeDelta = new Vector2(bg.SizeDelta.X, backgroundHeight);
        var area = _ui?.scrollRect;
        if (area != null) area.SizeDelta = new Vector2(area.SizeDelta.X, backgroundHeight - scrollPadding.Y);
    }

    /// <summary>Sizes the background to the content: vertical windows have a minimum height, horizontal ones no minimum width.</summary>
    public void UpdateWindowRenderer(float contentSize)
    {
        var bg = BackgroundRect;
        var area = _ui?.scrollRect;
        if (Vertical)
        {
            // With the default values, content of 10 gives max(105, 90 + 10) = 105, and content of
            // 200 gives 290. The minimum applies to the background only; the scroll area takes the
            // content size as it is.
            if (bg != null) bg.SizeDelta = new Vector2(bg.SizeDelta.X, MathF.Max(minBackgroundHeight, defaultBackgroundHeight + contentSize + backgroundPadding.Y));
            if (area != null) area.SizeDelta = new Vector2(area.SizeDelta.X, contentSize);
        }
        else
        {
            if (bg != null) bg.SizeDelta = new Vector2(defaultBackgroundWidth + contentSize + backgroundPadding.X, bg.SizeDelta.Y);
            if (area != null) area.SizeDelta = new Vector2(contentSize, area.SizeDelta.Y);
        }
        if (area != null) LayoutRebuilder.ForceRebuildLayoutImmediate(area);
        CentralizeScroll();
    }

    public void OverrideBackgroundPadding(Vector2 vector, OverrideVector type)
    {
        backgroundPadding = Pick(backgroundPadding, vector, type);
        backgroundPaddingOverrided = true;
    }

    public void OverrideBackgroundPadding(float value, OverrideVector type)
    {
        backgroundPadding = PickOne(backgroundPadding, value, type);
        backgroundPaddingOverrided = true;
    }

    public void OverrideScrollOffset(Vector2 vector, OverrideVector type)
    {
        scrollOffset = Pick(scrollOffset, vector, type);
        offsetOverrided = true;
        CentralizeScroll();
    }

    public void OverrideScrollOffset(float value, OverrideVector type)
    {
        scrollOffset = PickOne(scrollOffset, value, type);
        offsetOverrided = true;
        CentralizeScroll();
    }

    public void OverrideScrollPadding(Vector2 vector, OverrideVector type)
    {
        scrollPadding = Pick(scrollPadding, vector, type);
        scrollPaddingOverrided = true;
    }

    /// <summary>
    /// The chosen axis comes from the new value and the other is kept: (1, 2) overridden by (8, 9)
    /// gives (1, 9) for Y and (8, 9) for Both.
    /// </summary>
    private static Vector2 Pick(Vector2 current, Vector2 value, OverrideVector type) => type switch
    {
        OverrideVector.X => new Vector2(value.X, current.Y),
        OverrideVector.Y => new Vector2(current.X, value.Y),
        _ => value,
    };

    // The one-value forms set nothing for Both (there is no second value to give).
    private static Vector2 PickOne(Vector2 current, float value, OverrideVector type) => type switch
    {
        OverrideVector.X => new Vector2(value, current.Y),
        OverrideVector.Y => new Vector2(current.X, value),
        _ => current,
    };

    /// <summary>Empties the content and restores every value overridden for this opening.</summary>
    public void Clear()
    {
        _ui?.Dispose();
        if (backgroundPaddingOverrided)
        {
            backgroundPadding = defaultBackgroundPadding;
            backgroundPaddingOverrided = false;
        }
        if (offsetOverrided)
        {
            // The default must be back in scrollOffset before CentralizeScroll copies it to the
            // rectangle.
            scrollOffset = defaultOffset;
            offsetOverrided = false;
            CentralizeScroll();
        }
        if (scrollPaddingOverrided)
        {
            // Only the stored padding changes here; the rectangle follows at the next Configure.
            // backgroundWidth and backgroundHeight are not reset, so a later Configure with a
            // negative value reuses the last ones.
            scrollPadding = defaultPadding;
            scrollPaddingOverrided = false;
        }
    }

    public void CentralizeScroll()
    {
        if (_ui?.scrollRect != null) _ui.scrollRect.AnchoredPosition = scrollOffset;
    }

    /// <summary>The movement tween's end position for a window offset: the offset itself.</summary>
    public Vector2 CentralizeWindow(Vector2 offset) => offset;

    /// <summary>
    /// Moves the area from where it stands without storing the shift, so the next CentralizeScroll
    /// discards it.
    /// </summary>
    public void OverrideScrollPosition(Vector2 offset)
    {
        if (_ui?.scrollRect != null) _ui.scrollRect.AnchoredPosition += offset;
    }

    internal MovementTween? MovementTween => _movementTween;
}
