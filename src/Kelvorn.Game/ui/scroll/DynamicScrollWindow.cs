/*
 * Opens, fills, resizes and closes one shared scroll view. The view is built on first use by
 * SetDirection or ExternalOpen; a request then clears the current list, finds or adds the list
 * component of the wanted type, gives it a row template and the items, and fits the window to the
 * result. List components stay in componentData for reuse, and componentInterface points to the
 * one in use. Set the direction, the row templates and any limit override before RequestWindow,
 * because it reads them at once.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI.Flexible;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.UI.Scroll;

/// <summary>
/// The single scroll-list window: hosts one pooled list at a time, sizes itself to the content within
/// a limit, and restores every per-request override when it closes.
/// </summary>
public class DynamicScrollWindow : Singleton<DynamicScrollWindow>
{
    public const string CanvasCode = "DynamicWindow";
    /// <summary>
    /// Shared default settings for the time when StaticComponents is not alive.
    /// </summary>
    private static readonly DynamicScrollSettings s_fallback = new();

    private DynamicScrollUI? _ui;
    private MovementTween? _movementTween;
    public CanvasGroupTween? CanvasGroupTween;
    public Template? template;
    public Template? horizontalButton;
    /// <summary>
    /// Pool of bottom buttons; clearing resets them but keeps them here for the next use.
    /// </summary>
    public readonly List<FlexibleLayoutButton> horizontalButtonData = new();
    public ScrollWindowController _window = new();
    public float spaceBetweenElements = 2;
    /// <summary>
    /// Row templates, searched by type in GetTemplate. One that fits must be here before a list is
    /// requested, or CreateElements returns null.
    /// </summary>
    public readonly List<BaseScrollRectElement> templateData = new();
    public readonly List<Component> componentData = new();
    /// <summary>
    /// The list filled last, the one that Clear and ClearComponent act on. It stays set after a
    /// clear, since the component is used again.
    /// </summary>
    public IPooledScrollRect? componentInterface;
    public Limit limit = Limit.Size;
    public float limitValue = 220;
    public Vector2 backgroundOffset;
    public Limit defaultLimit = Limit.Size;
    public float defaultLimitValue = 220;
    /// <summary>
    /// True from OverrideLimit until the next RequestWindow takes the override over.
    /// </summary>
    public bool overrideLimit;
    /// <summary>
    /// True while the current content uses an overridden limit; tells the following RequestWindow
    /// to put the defaults back.
    /// </summary>
    public bool overridedLimit;

    public bool Oppened { get; private set; }

    /// <summary>
    /// Null once the view is destroyed, so that the next SetDirection or ExternalOpen builds a new
    /// one.
    /// </summary>
    public DynamicScrollUI? UI => Alive.Is(_ui) ? _ui : null;
    public MovementTween? MovementTween => _movementTween;
    public ScrollWindowController Window => _window;

    public DynamicScrollSettings Settings =>
        Alive.Is(StaticComponents.instance) ? StaticComponents.instance!.lua.dynamicScrollSettings : s_fallback;

    private void ConfigureWindow()
    {
        var obj = Host.Instantiate(template ?? DynamicScrollTemplates.View);
        var canvas = CanvasManager.Instance?.mainCanvas ?? UiSystem.Of(Host).MainCanvas;
        // Parented before Initialize, so that the controller gets a view that already sits under
        // its canvas.
        if (canvas != null) obj.Transform.SetParent(canvas.Transform, false);
        _ui = obj.GetComponent<DynamicScrollUI>();
        _movementTween = obj.GetComponent<MovementTween>();
        CanvasGroupTween = obj.GetComponent<CanvasGroupTween>();
        _window.Initialize(_ui!, _movementTween);
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null) CanvasManager.Instance?.RegisterCanvasSettings(CanvasCode, group);
    }

    private ScrollRect? Scroll => UI?.scroll;

    public void SetVertical() => SetDirection(true);

    public void SetHorizontal() => SetDirection(false);

    /// <summary>
    /// Switching between directions takes two passes: this call removes the old layout group, and a
    /// second call at the end of the frame sets up the new one. Until then neither direction is on.
    /// A direction that is already on returns at once and keeps the scroll position.
    /// </summary>
    private void SetDirection(bool vertical)
    {
        if (UI == null) ConfigureWindow();
        var scroll = Scroll;
        var content = scroll?.Content;
        if (scroll == null || content == null) return;
        if (vertical ? scroll.Vertical : scroll.Horizontal) return;
        if (vertical ? scroll.Horizontal : scroll.Vertical)
        {
            // The other direction's layout group goes at the end of the frame; set up after it is gone.
            HorizontalOrVerticalLayoutGroup? old = vertical
                ? content.SceneObject.GetComponent<HorizontalLayoutGroup>()
                : content.SceneObject.GetComponent<VerticalLayoutGroup>();
            if (old != null) SceneObject.Destroy(old);
            // Must be off before the second call. Left on, that call would enter this branch again
            // and put the setup off frame after frame.
            if (vertical) scroll.Horizontal = false; else scroll.Vertical = false;
            StartRoutine(AtEndOfFrame(() => SetDirection(vertical)));
            return;
        }
        if (vertical)
        {
            scroll.Vertical = true;
            // A vertical list hangs from the top edge and spans the width, so added length extends
            // it downwards; the horizontal case does the same from the left edge.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
        }
        else
        {
            scroll.Horizontal = true;
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
        }
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        HorizontalOrVerticalLayoutGroup group = vertical
            ? content.SceneObject.AddComponent<VerticalLayoutGroup>()
            : content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Equal to the starting value of spaceBetweenElements, which the length sums use. This gap
        // does not follow that field, so keep the two in step.
        group.Spacing = 2;
        group.ChildAlignment = TextAnchor.UpperLeft;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        // Rows fill the view across the scroll axis but are not stretched along it. There they
        // must keep the template's size, on which the spacer and the choice of the first item are
        // based.
        group.ChildForceExpandWidth = vertical;
        group.ChildForceExpandHeight = !vertical;
    }

    private static IEnumerator AtEndOfFrame(Action action)
    {
        yield return Wait.EndOfFrame;
        action();
    }

    /// <summary>Binds the back button; it is shown only with a handler.</summary>
    public void ConfigureBackButton(Action? handler)
    {
        if (UI == null) return;
        UI.OnClickBackButtonEvent = handler;
        UI.EnableBackButton(handler != null);
    }

    /// <summary>
    /// The configure callback runs after the view exists and before the fade starts, so it can
    /// request content, and the window appears already filled.
    /// </summary>
    public void ExternalOpen(Action? configureEvent)
    {
        if (UI == null) ConfigureWindow();
        UI?.Transform.SetAsLastSibling();
        configureEvent?.Invoke();
        ExternalOpenTween(null);
    }

    public void ExternalOpenTween(Action? onEvent)
    {
        // Applied at each opening, so settings changed since the last one take effect.
        UI?.ConfigureTheme(Settings);
        Oppened = true;
        SetBlocking(true);
        // Toward the open end: a close still fading (the page before) ends first, then the window opens.
        UiFade.Toward(CanvasGroupTween, true, () => onEvent?.Invoke());
    }

    public void ExternalClose(Action? onEvent) => ExternalCloseTween(onEvent);

    /// <summary>
    /// Touches are let through at once, but the content is cleared in the fade's callback, so the
    /// rows remain while the window fades out.
    /// </summary>
    public void ExternalCloseTween(Action? onEvent)
    {
        Oppened = false;
        SetBlocking(false);
        UiFade.Toward(CanvasGroupTween, false, () =>
        {
            _window.Clear();
            onEvent?.Invoke();
        });
    }

    // A closed window is transparent; it must not swallow the touches meant for what lies below.
    private void SetBlocking(bool arg)
    {
        var group = UI?.SceneObject.GetComponent<CanvasGroup>();
        if (group != null) group.BlocksRaycasts = arg;
    }

    /// <summary>
    /// Holds for one RequestWindow and must come before it. After an override to 150, the next
    /// request sizes with 150, and the one after that, without an override, goes back to
    /// defaultLimitValue. UpdateWindow does not touch the limit and keeps the one in force.
    /// </summary>
    public void OverrideLimit(Limit type, float value)
    {
        limit = type;
        limitValue = value;
        overrideLimit = true;
    }

    /// <summary>
    /// Stays in force for later requests until Centralize has used it and sets it back to zero.
    /// </summary>
    public void OverrideOffset(Vector2 offset) => backgroundOffset = offset;

    /// <summary>
    /// Both the tween's end and the panel's present position are set, so that a later movement does
    /// not finish at the place of an earlier window.
    /// </summary>
    private void SetEndPosition()
    {
        var end = _window.CentralizeWindow(backgroundOffset);
        _movementTween?.OverrideEndPosition(end);
        var bg = _window.BackgroundRect;
        if (bg != null) bg.AnchoredPosition = end;
    }

    public void Request(float value, bool vertical)
    {
        _window.Configure(value, vertical);
        SetEndPosition();
    }

    public void RequestWindow(float width, bool centralize)
    {
        _window.Configure(width);
        if (centralize) SetEndPosition();
    }

    public void Centralize()
    {
        SetEndPosition();
        backgroundOffset = Vector2.Zero;
    }

    /// <summary>
    /// Starts a new page: settles the limit, then clears the old list and the bottom buttons before
    /// filling. Pass a list other than the current component's own elementData, which the clear
    /// empties before the items are read.
    /// </summary>
    public TManager? RequestWindow<TManager, TTemplate, TData>(List<TData> data, Action<TData, int>? onClick, bool resizeWindow)
        where TManager : PooledScrollRect<TData, TTemplate>, new()
        where TTemplate : PooledScrollRectElement<TData>
    {
        if (overrideLimit)
        {
            overrideLimit = false;
            overridedLimit = true;
        }
        else if (overridedLimit)
        {
            overridedLimit = false;
            limit = defaultLimit;
            limitValue = defaultLimitValue;
        }
        Clear(null);
        return CreateElements<TManager, TTemplate, TData>(data, onClick, resizeWindow);
    }

    /// <summary>
    /// Replaces the items within the same page: the limit and the bottom buttons stay, and
    /// clearOptions decides whether the scroll position and velocity do. As in RequestWindow, data
    /// must not be the list's own elementData.
    /// </summary>
    public TManager? UpdateWindow<TManager, TTemplate, TData>(List<TData> data, Action<TData, int>? onClick, bool resizeWindow, ClearOptions? clearOptions)
        where TManager : PooledScrollRect<TData, TTemplate>, new()
        where TTemplate : PooledScrollRectElement<TData>
    {
        ClearComponent(clearOptions);
        return CreateElements<TManager, TTemplate, TData>(data, onClick, resizeWindow);
    }

    /// <summary>
    /// Returns null when the view is not built or no row template fits. In the second case the new
    /// list component is already registered, and a later call finds it.
    /// </summary>
    public TManager? CreateElements<TManager, TTemplate, TData>(List<TData> data, Action<TData, int>? onClick, bool resizeWindow)
        where TManager : PooledScrollRect<TData, TTemplate>, new()
        where TTemplate : PooledScrollRectElement<TData>
    {
        var scroll = Scroll;
        if (scroll == null) return null;
        var list = GetData<TManager>();
        if (list == null)
        {
            list = scroll.SceneObject.AddComponent<TManager>();
            list.ScrollRect = scroll;
            componentData.Add(list);
        }
        var rowTemplate = GetTemplate<TTemplate>();
        if (rowTemplate == null)
        {
            Log.Write("template null");
            return null;
        }
        componentInterface = list;
        list.Init(rowTemplate.ElementSize, spaceBetweenElements, rowTemplate, data, onClick);
        // Prepares the list only if it is not initialised; ClearComponent makes sure of that by
        // disabling it. Called on a list still in use, this does nothing, and the update below
        // shows the new items as far as the row count or first index changed.
        list.Init();
        if (resizeWindow) _window.UpdateWindowRenderer(CalculeContentSize<TManager>());
        // Needed even though Init has just refreshed: resizing may have changed the view length,
        // and the content length counts the rows that existed before each update. With 20 items of
        // 30, a spacing of 2 and 5 rows, the first pass gives 600 and this one 610.
        if (data.Count > 0) list.UpdateElements();
        ConfigureScrollButtonRect();
        return list;
    }

    /// <summary>The first row template whose type is exactly T or derives directly from T.</summary>
    public T? GetTemplate<T>() where T : BaseScrollRectElement
    {
        foreach (var entry in templateData)
        {
            var type = entry.GetType();
            // Only one level of inheritance is accepted; a template two levels below T is passed
            // over.
            if (type == typeof(T) || type.BaseType == typeof(T)) return (T)entry;
        }
        return null;
    }

    /// <summary>
    /// Compares the exact type, so a subclass counts as a separate list. A destroyed component is
    /// skipped, which makes CreateElements add a new one.
    /// </summary>
    public TManager? GetData<TManager>() where TManager : class
    {
        foreach (var c in componentData)
            if (c.GetType() == typeof(TManager) && !c.IsDestroyed) return (TManager)(object)c;
        return null;
    }

    /// <summary>Rows × (size + spacing) + 2 × spacing + 0.2, counting at most the item limit and capped by the size limit.</summary>
    public float CalculeContentSize<TManager>() where TManager : class, IPooledScrollRect
    {
        var list = GetData<TManager>();
        if (list == null)
        {
            Log.Write("Component not initialized!");
            return -1;
        }
        float n = list.ElementDataCount;
        // A limit above the item count changes nothing, and a fraction is dropped: 4.7 counts as 4
        // rows.
        if (limit == Limit.ElementCount && limitValue <= n) n = MathF.Truncate(limitValue);
        // Ten rows of 30 with a spacing of 2 give 300 + 20 + 4 + 0.2 = 324.2, which a size limit
        // of 220 cuts to 220. With an element limit of 4 instead, the result is 132.2.
        float size = list.ElementSize * n + spaceBetweenElements * n + 2 * spaceBetweenElements + 0.2f;
        if (limit == Limit.Size && size > limitValue) size = limitValue;
        return size;
    }

    /// <summary>
    /// Empties the list in use together with the bottom buttons; before the first list exists it
    /// returns at once.
    /// </summary>
    public void Clear(ClearOptions? options)
    {
        if (componentInterface == null) return;
        ClearComponent(options);
        ClearFlexibleButtonData();
    }

    public void ClearComponent(ClearOptions? options)
    {
        UI?.Dispose();
        if (componentInterface == null) return;
        componentInterface.Clear(options);
        // Takes the list off the scroll event and lets Init prepare it again. Without this, lists
        // of other types on the same scroll view would go on reacting to it.
        componentInterface.Disable();
    }

    /// <summary>
    /// Needs a list made earlier by CreateElements; otherwise it only logs. The window is resized
    /// before the update because the view length decides the number of rows.
    /// </summary>
    public void InsertElement<TManager, TTemplate, TData>(TData data, bool forceBottom, bool resizeWindow)
        where TManager : PooledScrollRect<TData, TTemplate>, new()
        where TTemplate : PooledScrollRectElement<TData>
    {
        var list = GetData<TManager>();
        if (list == null)
        {
            Log.Write("Component not initialized!");
            return;
        }
        // SimplePooledScrollRect appends whatever the index, and notes before adding whether the
        // view was at its end.
        list.Insert(data, -1);
        if (resizeWindow) _window.UpdateWindowRenderer(CalculeContentSize<TManager>());
        list.UpdateElements();
        // Comes last, when the content has its new length. In SimplePooledScrollRect it scrolls
        // only if the view was at its end before the insert, so a user reading further up is not
        // moved.
        if (forceBottom) list.OnForceBottom();
    }

    public void OverrideElement<TManager, TTemplate, TData>(TData data, int index)
        where TManager : PooledScrollRect<TData, TTemplate>, new()
        where TTemplate : PooledScrollRectElement<TData>
    {
        var list = GetData<TManager>();
        if (list == null)
        {
            Log.Write("Component not initialized!");
            return;
        }
        list.Override(data, index);
        list.UpdateElements();
    }

    /// <summary>
    /// Placement is an item index, not a row number. The result is null while that item is out of
    /// view, and the returned row may show another item after the next scroll, so do not hold on to
    /// it.
    /// </summary>
    public TTemplate? GetElement<TManager, TTemplate, TData>(int placement)
        where TManager : PooledScrollRect<TData, TTemplate>, new()
        where TTemplate : PooledScrollRectElement<TData>
    {
        var list = GetData<TManager>();
        if (list == null)
        {
            Log.Write("Component not initialized!");
            return null;
        }
        return list.GetElement(placement);
    }

    public TTemplate? GetTemplateElement<TManager, TTemplate, TData>(int placement)
        where TManager : PooledScrollRect<TData, TTemplate>, new()
        where TTemplate : PooledScrollRectElement<TData>
        => GetElement<TManager, TTemplate, TData>(placement);

    /// <summary>
    /// Resets the pooled buttons first, so buttons from an earlier call do not remain; a call
    /// without records just empties the bar. The theme goes into the record before the button reads
    /// it, and a record that gets no button is skipped.
    /// </summary>
    public void ConfigureFlexibleButton(params FlexibleButtonData[] records)
    {
        ClearFlexibleButtonData();
        var theme = Settings.horizontalButtonSettings;
        foreach (var record in records)
        {
            record.ApplyTheme(theme);
            var button = PoolFlexibleButton();
            if (button == null) continue;
            button.Enabled = true;
            button.Configure(record);
        }
    }

    public FlexibleLayoutButton? PoolFlexibleButton() =>
        FlexibleLayoutButton.Take(horizontalButtonData, UI?.horizontalButtonProperty.contentRect, horizontalButton, Host);

    /// <summary>
    /// Makes the bar as wide as the background less the theme's padding, so it has to run again
    /// after the background's width changes; CreateElements calls it after resizing.
    /// </summary>
    public void ConfigureScrollButtonRect()
    {
        var bar = UI?.horizontalButtonProperty;
        if (bar == null) return;
        var theme = Settings.horizontalButtonSettings;
        var group = bar.contentRect?.SceneObject.GetComponent<HorizontalLayoutGroup>();
        if (group != null) group.Spacing = theme.Spacing;
        if (bar.rect == null) return;
        float width = _window.BackgroundRect?.SizeDelta.X ?? 0;
        bar.rect.SizeDelta = new Vector2(width - theme.scrollPaddingX, theme.scrollHeight);
        bar.rect.AnchoredPosition = theme.offset;
    }

    /// <summary>
    /// Skips buttons that are no longer alive, since the pool outlives the view they were placed
    /// in.
    /// </summary>
    public void ClearFlexibleButtonData()
    {
        foreach (var b in horizontalButtonData)
            if (Alive.Is(b)) b.Reset();
    }
}
