/*
 * Runs one panel that shows a horizontal list of typed cards beside a column of tabs.
 * RequestWindow clears the list shown before, finds or adds the list component for the requested
 * manager type, picks the row template by type and fills the list; RequestVertical refills the
 * tabs. componentInterface points to the list last filled, while componentData keeps list
 * components for reuse.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.UI.Scroll;

/// <summary>A panel with a horizontal pooled list of cards, a column of tab buttons and a back button, shown while open; no theme, sizing or fades.</summary>
public class HorizontalDynamicScroll : Behaviour
{
    public static HorizontalDynamicScroll? Instance;

    public HorizontalDynamicScrollUI? _ui;
    public float spaceBetweenElements = 2;
    public readonly List<BaseScrollRectElement> templateData = new();
    public readonly List<Component> componentData = new();
    public IPooledScrollRect? componentInterface;
    public VerticalButtonHandler? _verticalHandler;
    public VerticalButton? verticalTemplate;

    public bool Oppened { get; private set; }

    public static HorizontalDynamicScroll? instance
    {
        get
        {
            // A cached panel that is destroyed or belongs to another host than the current one is
            // looked up again, so the static field does not carry a panel over from one host to
            // the next. The result may be null.
            if (Instance == null || Instance.IsDestroyed || !EngineHost.HasCurrent || Instance.Host != EngineHost.Current)
                Instance = SceneObject.FindFirstActive<HorizontalDynamicScroll>();
            return Instance;
        }
    }

    public VerticalButtonHandler? VerticalHandler => _verticalHandler;

    public void RequestVertical(List<ButtonData> data, Action<ButtonData, int>? onClick)
    {
        if (_verticalHandler == null || verticalTemplate == null) return;
        if (_verticalHandler.Initialized)
        {
            _verticalHandler.Clear(null);
            _verticalHandler.Disable();
        }
        // The sizes, data and handler go in first, then the parameterless Init, then the update;
        // RequestWindow keeps the same order.
        _verticalHandler.Init(verticalTemplate.ElementSize, 20, verticalTemplate, data, onClick);
        _verticalHandler.Init();
        _verticalHandler.UpdateElements();
    }

    public TManager? RequestWindow<TManager, TTemplate, TData>(List<TData> data, Action<TData, int>? onClick)
        where TManager : PooledScrollRect<TData, TTemplate>, new()
        where TTemplate : PooledScrollRectElement<TData>
    {
        // The earlier list is emptied before anything else is checked, so it is cleared even when
        // the request then returns null for lack of a holder or template.
        if (componentInterface != null)
        {
            componentInterface.Clear(null);
            componentInterface.Disable();
        }
        var list = GetData<TManager>();
        if (list == null)
        {
            var holder = _ui?.scrollHorizontal;
            if (holder == null) return null;
            list = holder.AddComponent<TManager>();
            list.ScrollRect ??= holder.GetComponent<ScrollRect>();
            componentData.Add(list);
        }
        TTemplate? rowTemplate = null;
        // The match is on the exact type, so a template of a class derived from TTemplate is
        // passed over.
        foreach (var entry in templateData)
            if (entry.GetType() == typeof(TTemplate)) { rowTemplate = (TTemplate)entry; break; }
        if (rowTemplate == null)
        {
            Log.Write("template null");
            return null;
        }
        componentInterface = list;
        list.Init(rowTemplate.ElementSize, spaceBetweenElements, rowTemplate, data, onClick);
        list.Init();
        list.UpdateElements();
        return list;
    }

    /// <summary>
    /// Replaces one item in a list that RequestWindow has already created; it does not create the
    /// list itself.
    /// </summary>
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

    public TManager? GetData<TManager>() where TManager : class
    {
        // Destroyed components stay in componentData but are skipped, so RequestWindow adds a new
        // one in their place.
        foreach (var c in componentData)
            if (c.GetType() == typeof(TManager) && !c.IsDestroyed) return (TManager)(object)c;
        return null;
    }

    /// <summary>Shows the panel (over its siblings) and runs the handler.</summary>
    public void ExternalOpen(Action? onEvent)
    {
        // The panel is already active and in front when the handler runs, so the handler can fill
        // its lists.
        Oppened = true;
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        onEvent?.Invoke();
    }

    /// <summary>Hides the panel and runs the handler.</summary>
    public void ExternalClose(Action? onEvent)
    {
        Oppened = false;
        SceneObject.SetActive(false);
        onEvent?.Invoke();
    }

    /// <summary>The back button closes the panel, then runs the handler.</summary>
    public void ConfigureBackButton(Action? handler)
    {
        // Assignment replaces the earlier back action instead of adding to it.
        if (_ui != null) _ui.OnBackButtonEvent = () => ExternalClose(handler);
    }
}
