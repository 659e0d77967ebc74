/*
 * Runs the dialog's life cycle from building to teardown. A caller gets Instance, sets a title,
 * requests elements and buttons, schedules a layout with Configure, binds the close button and
 * calls ExternalOpen. Requested elements collect in IFlexibleData, which the layout pass walks to
 * add up heights and the close path empties. Opening and closing go through UiFade, whose
 * callbacks finish the state change. A close ends in Dispose, which drops the UI reference, so the
 * next use has to create the UI again.
 */
using System.Collections;
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>
/// The game's one modal dialog: a titled panel with a vertical list of elements, bottom buttons and a
/// close button, filled anew for each use and destroyed at the end of every close.
/// </summary>
public partial class FlexibleWindow : BaseFlexibleWindow
{
    public const string CanvasCode = "FlexibleWindow";

    public Template? template;
    public Template? horizontalButton;
    public FlexibleText? textComponent;
    /// <summary>
    /// Handlers queued here run together once, when the next open or close finishes, and are then
    /// dropped.
    /// </summary>
    public Action? OverrideEvents;
    public float BackgroundHeightPadding;
    public bool useHeightLimit;
    public float heightLimit = 200;
    /// <summary>
    /// Handed to FlexibleLayoutButton.Take when a button is needed; the buttons are reset by Clear
    /// and by a close, and Dispose empties the list.
    /// </summary>
    public readonly List<FlexibleLayoutButton> horizontalButtonData = new();

    private MovementTween? _movementTween;
    private CanvasGroupTween? _canvasGroupTween;

    public static FlexibleWindow? instance;

    public bool IsOpenned { get; private set; }

    /// <summary>
    /// True from the start of an open or close until its callback has run the override events.
    /// </summary>
    public bool OnAnimation { get; private set; }

    public MovementTween? MovementTween => _movementTween;

    public CanvasGroupTween? CanvasGroupTween => _canvasGroupTween;

    /// <summary>The scene's dialog, its UI created (and themed) whenever it is missing.</summary>
    public static FlexibleWindow? Instance
    {
        get
        {
            // The cached dialog is looked up again when it is dead or belongs to a host other than
            // the current one, so a reference kept from an earlier host is not handed out.
            if (!Alive.Is(instance) || !EngineHost.HasCurrent || instance!.Host != EngineHost.Current)
                instance = SceneObject.FindFirstActive<FlexibleWindow>();
            if (instance == null) return null;
            if (!Alive.Is(instance._ui))
            {
                instance.ConfigureWindow();
                instance.ConfigureTheme();
            }
            return instance;
        }
    }

    /// <summary>Makes the UI under the main canvas, registered and not taking touches until opened.</summary>
    public void ConfigureWindow()
    {
        var obj = Host.Instantiate(template ?? FlexibleTemplates.Window);
        var canvas = CanvasManager.Instance?.mainCanvas ?? UiSystem.Of(Host).MainCanvas;
        if (canvas != null) obj.Transform.SetParent(canvas.Transform, false);
        _ui = obj.GetComponent<FlexibleWindowUI>();
        _movementTween = obj.GetComponent<MovementTween>();
        _canvasGroupTween = obj.GetComponent<CanvasGroupTween>();
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null) CanvasManager.Instance?.RegisterCanvasSettings(CanvasCode, group);
        // Must follow the registration above: EnableRaycast goes through the registry only when it
        // finds the code there, and otherwise sets the group itself.
        EnableRaycast(false);
    }

    // Through the canvas registry like every window; straight on the group when the scene has no registry.
    private void EnableRaycast(bool arg)
    {
        var manager = CanvasManager.Instance;
        if (manager != null && manager.AlreadyRegistred(CanvasCode)) manager.EnableRaycast(CanvasCode, arg);
        else
        {
            var group = UI?.SceneObject.GetComponent<CanvasGroup>();
            if (group != null) group.BlocksRaycasts = arg;
        }
    }

    public void ConfigureTheme() => UI?.Initialize(Settings);

    private void EnsureUI()
    {
        if (!Alive.Is(_ui)) ConfigureWindow();
    }

    public void ConfigureTittle(string tittle) => UI?.ConfigureTittle(tittle);

    /// <summary>
    /// Gives null when Spawn fails. An element that does not implement the interface for TSettings
    /// is still returned, only without being configured.
    /// </summary>
    public TElement? RequestElement<TElement, TSettings>(TSettings settings) where TElement : BaseFlexibleElement
    {
        var element = Spawn<TElement>();
        if (element is IFlexibleElement<TSettings> configurable) configurable.Configure(settings);
        return element;
    }

    /// <summary>
    /// Works like the overload above, but also hands the element the template registered for
    /// exactly TTemplate, or null when there is none.
    /// </summary>
    public TElement? RequestElement<TElement, TSettings, TTemplate>(TSettings settings) where TElement : BaseFlexibleElement
    {
        var element = Spawn<TElement>();
        if (element is IFlexibleElement<TSettings, TTemplate> configurable) configurable.Configure(settings, GetTemplate<TTemplate>());
        return element;
    }

    /// <summary>The first element template whose type is exactly T.</summary>
    public Template? GetTemplate<T>()
    {
        foreach (var entry in Settings.elementTemplates)
            if (entry.ElementType == typeof(T)) return entry.Template;
        return null;
    }

    /// <summary>
    /// Clones the first template entry that matches the type under the list's content and adds its
    /// component to IFlexibleData, which makes it count in Layout and go away in DestroyElements.
    /// Failure is logged and gives null; a clone that lacks the component is destroyed and never
    /// listed.
    /// </summary>
    private TElement? Spawn<TElement>() where TElement : BaseFlexibleElement
    {
        FlexibleElementTemplate? found = null;
        foreach (var entry in Settings.elementTemplates)
        {
            if (!entry.Matches(typeof(TElement))) continue;
            found = entry;
            break;
        }
        var content = UI?.scrollProperty.contentRect;
        if (found == null || content == null)
        {
            Log.Write("Null: " + typeof(TElement).Name);
            return null;
        }
        var obj = Host.Instantiate(found.Template);
        obj.Transform.SetParent(content, false);
        var element = obj.GetComponent<TElement>();
        if (element == null)
        {
            Log.Write("Null: " + typeof(TElement).Name);
            SceneObject.Destroy(obj);
            return null;
        }
        IFlexibleData.Add(element);
        return element;
    }

    public void ConfigureFlexibleButton(IEnumerable<FlexibleButtonData> data)
    {
        var theme = Settings.horizontalButtonSettings;
        foreach (var record in data)
        {
            // The theme goes on first because the button is then configured from this same record.
            record.ApplyTheme(theme);
            var button = PoolButton();
            if (button == null) continue;
            button.Enabled = true;
            button.Configure(record);
        }
    }

    private FlexibleLayoutButton? PoolButton() =>
        FlexibleLayoutButton.Take(horizontalButtonData, UI?.horizontalButtonProperty.contentRect, horizontalButton, Host);

    public void OverrideLimit(bool useLimit, float limit)
    {
        useHeightLimit = useLimit;
        heightLimit = limit;
    }

    public void SetBackgroundOffset(Vector2 offset)
    {
        backgroundOffset = offset;
        // Tells ExternalClose to put the offset back to zero, so a custom position lasts for one
        // showing.
        isBackgroundOffsetModified = true;
    }

    /// <summary>Lays the dialog out at the end of the current frame, after all of this frame's building.</summary>
    public void Configure(float width) => StartRoutine(LayoutAtEndOfFrame(width, true));

    /// <summary>Re-lays the height out at the end of the frame; width and position stay.</summary>
    public void UpdateOnInsertElement() => StartRoutine(LayoutAtEndOfFrame(0, false));

    private IEnumerator LayoutAtEndOfFrame(float width, bool full)
    {
        yield return Wait.EndOfFrame;
        Layout(width, full);
    }

    /// <summary>
    /// Sizes the panel, list and button bar from the sum of the element heights. The width argument
    /// counts only when full is true, which is why the height-only path can pass 0.
    /// </summary>
    private void Layout(float width, bool full)
    {
        var ui = UI;
        if (ui?.background == null || ui.scrollProperty.rect == null) return;
        var s = Settings;
        var background = ui.background.RectTransform;
        var list = ui.scrollProperty.rect;
        var content = ui.scrollProperty.contentRect;
        if (full)
        {
            // The width is set and the list rebuilt before any height is asked for, because
            // wrapped text depends on it. With a width of 275 and a margin of, say, 25,
            // ScrollWidth becomes 250, the value FlexibleText falls back on.
            background.SizeDelta = new Vector2(width, background.SizeDelta.Y);
            float listWidth = width - s.scrollWidthMargin;
            list.SizeDelta = new Vector2(listWidth, 0);
            ScrollWidth = listWidth;
            if (content != null) LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        }
        float contentOffset = s.scrollHeight + BackgroundHeightPadding;
        float spacing = content?.SceneObject.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0;
        float elements = 0;
        for (int i = 0; i < IFlexibleData.Count; i++)
        {
            var element = IFlexibleData[i];
            // An element destroyed elsewhere can still be listed; it adds neither height nor
            // spacing.
            if (!Alive.Is(element)) continue;
            float h = element.Height();
            // The list's layout group stacks the elements at the heights the dialog counted.
            var layout = element.SceneObject.GetComponent<LayoutElement>();
            if (layout != null) layout.MinHeight = h;
            elements += h + spacing;
        }
        // Spacing follows each element, the last included: heights 40 and 60 with spacing 10 make
        // 120, and a contentOffset of 80 gives a panel of 200. A limit of 150 would cut the panel
        // to 150 and the list to 70, while the content keeps its 120. The maximum holds the panel
        // at contentOffset if negative spacing makes the sum negative.
        float height = MathF.Max(elements + contentOffset, contentOffset);
        if (useHeightLimit && height > heightLimit) height = heightLimit;
        background.SizeDelta = new Vector2(background.SizeDelta.X, height);
        list.SizeDelta = new Vector2(list.SizeDelta.X, height - contentOffset);
        if (content != null) content.SizeDelta = new Vector2(content.SizeDelta.X, elements);
        list.AnchoredPosition = s.scrollOffset;

        var bar = ui.horizontalButtonProperty;
        var hs = s.horizontalButtonSettings;
        var barGroup = bar.contentRect?.SceneObject.GetComponent<HorizontalLayoutGroup>();
        if (barGroup != null) barGroup.Spacing = hs.Spacing;
        if (bar.rect != null)
        {
            bar.rect.SizeDelta = new Vector2(background.SizeDelta.X - s.scrollWidthMargin, hs.scrollHeight);
            bar.rect.AnchoredPosition = hs.offset;
        }

        // The tween receives the offset on both paths; the panel itself is placed only by a full
        // layout.
        _movementTween?.OverrideEndPosition(backgroundOffset);
        if (full) background.AnchoredPosition = backgroundOffset;
        if (content != null) LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)ui.Transform);
    }

    /// <summary>
    /// The handler is stored on the UI object, so it is lost when a close drops that UI and must be
    /// bound again for the next showing. A null handler hides the button, which leaves closing to
    /// code.
    /// </summary>
    public void ConfigureCloseButton(Action? onCloseEvent)
    {
        var ui = UI;
        if (ui == null) return;
        var button = ui.closeButton;
        if (onCloseEvent != null)
        {
            ui.OnCloseEvent = () =>
            {
                onCloseEvent();
                SoundManager.Instance?.PlayButtonSound();
            };
            if (button != null)
            {
                button.Interactable = true;
                button.SceneObject.SetActive(true);
            }
        }
        else
        {
            ui.OnCloseEvent = null;
            if (button != null)
            {
                button.Interactable = false;
                button.SceneObject.SetActive(false);
            }
        }
    }

    public void SetCloseButtonInteractable(bool arg)
    {
        if (UI?.closeButton != null) UI.closeButton.Interactable = arg;
    }

    /// <summary>
    /// IsOpenned turns true at once, while touches, override events and onEvent wait for the fade's
    /// callback. OnAnimation is cleared before onEvent, so the caller's handler sees the opening as
    /// finished.
    /// </summary>
    public void ExternalOpen(Action? onEvent)
    {
        IsOpenned = true;
        OnAnimation = true;
        UI?.Transform.SetAsLastSibling();
        // Toward the open end, not a toggle: a close still fading (a step of a wizard that closes the window and
        // opens its next page) ends first, and the window then opens instead of closing again.
        UiFade.Toward(_canvasGroupTween, true, () =>
        {
            EnableRaycast(true);
            RunOverrideEvents();
            OnAnimation = false;
            onEvent?.Invoke();
        });
    }

    /// <summary>
    /// When the dialog is not open, onEvent runs immediately, so a caller can chain its next step
    /// either way. IsOpenned falls before the fade begins, so a second call during the fade also
    /// takes that immediate path, without waiting for the teardown.
    /// </summary>
    public void ExternalClose(Action? onEvent)
    {
        if (!IsOpenned)
        {
            onEvent?.Invoke();
            return;
        }
        // Layout options set for one showing are undone so that the next does not inherit them;
        // heightLimit keeps its number, which has no effect while the flag is off.
        useHeightLimit = false;
        BackgroundHeightPadding = 0;
        if (isBackgroundOffsetModified)
        {
            isBackgroundOffsetModified = false;
            backgroundOffset = Vector2.Zero;
        }
        IsOpenned = false;
        OnAnimation = true;
        EnableRaycast(false);
        UiFade.Toward(_canvasGroupTween, false, () =>
        {
            // The order matters: buttons are reset before Dispose clears their list, and onEvent
            // comes after the teardown, so a handler that builds the next dialog, as OnDisconnect
            // does, does not have its new elements destroyed here.
            for (int i = 0; i < horizontalButtonData.Count; i++)
                if (Alive.Is(horizontalButtonData[i])) horizontalButtonData[i].Reset();
            DestroyElements();
            RunOverrideEvents();
            OnAnimation = false;
            Dispose();
            onEvent?.Invoke();
        });
    }

    public void Close(Action? onCloseEvent)
    {
        ExternalClose(onCloseEvent);
        IsOpenned = false;
    }

    /// <summary>Frees the bottom buttons and destroys the elements, last first; the dialog stays open.</summary>
    public void Clear()
    {
        for (int i = 0; i < horizontalButtonData.Count; i++)
            if (Alive.Is(horizontalButtonData[i])) horizontalButtonData[i].Reset();
        DestroyElements();
    }

    private void DestroyElements()
    {
        // Going backward keeps the remaining indexes valid while entries are removed; each leaves
        // the list before its object is destroyed.
        for (int i = IFlexibleData.Count - 1; i >= 0; i--)
        {
            var element = IFlexibleData[i];
            IFlexibleData.RemoveAt(i);
            if (Alive.Is(element)) SceneObject.Destroy(element.SceneObject);
        }
    }

    public void InsertOverrideEvent(IEnumerable<Action> data)
    {
        foreach (var handler in data) OverrideEvents += handler;
    }

    public void InsertOverrideEvent(Action handler) => OverrideEvents += handler;

    // Handlers run while OnAnimation is still set; one that re-adds itself is dropped with the rest.
    private void RunOverrideEvents()
    {
        var events = OverrideEvents;
        if (events == null) return;
        events();
        OverrideEvents = null;
    }

    public override void Dispose()
    {
        base.Dispose();
        _canvasGroupTween = null;
        _movementTween = null;
        // Gives the code up so that the next ConfigureWindow registers its new group under it.
        CanvasManager.Instance?.DeRegisterCanvasSettings(CanvasCode);
        horizontalButtonData.Clear();
        _ui = null;
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so an old dialog being destroyed does not wipe
        // the reference to a newer one.
        if (instance == this) instance = null;
    }
}
