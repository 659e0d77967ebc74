/*
 * Keeps menu screens of which at most one load per type runs at a time, and finds them again by
 * exact type. Teste queues the parameters, looks up the reference and starts the load; OnLoaded
 * then enters the screen in the lists, runs the waiting callbacks and initializes it. Open and
 * Close work only on a screen already loaded, and leave the fade and the moment of completion to
 * UiFade. A derived class that overrides Start or OnDestroy must call the base method, since the
 * dispose event is subscribed and unsubscribed there.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.UI.BaseProjects;

/// <summary>
/// Host of full-screen menu screens: loads a screen by its type's name the first time, registers its
/// canvas group under that name, opens and closes it with its fade, and releases every loaded
/// instance when the menus' dispose event fires.
/// </summary>
public abstract class MenuBehavior : Behaviour
{
    public Transform? root;
    public readonly List<LocalAssetReference> references = new();
    public readonly List<BaseMenuController> components = new();
    public readonly List<(BaseMenuController screen, CanvasGroupTween? tween)> animations = new();
    public readonly List<(Type type, object[] data)> initializeParams = new();
    public readonly List<(string address, SceneObject instance)> loadedInstances = new();
    public readonly List<Type> initializedParams = new();
    // Loads not finished yet, with the callbacks waiting for them; a second request joins the first.
    private readonly Dictionary<Type, List<Action?>> _pending = new();
    private MenuEvents? _events;

    protected override void Start()
    {
        // The instance is remembered so that OnDestroy unsubscribes from the same object, even if
        // the shared instance has changed by then.
        _events = MenuEvents.Instance;
        if (_events != null) _events.OnDisposeAddressablesEvent += Dispose;
    }

    protected override void OnDestroy()
    {
        if (_events != null && !_events.IsDestroyed) _events.OnDisposeAddressablesEvent -= Dispose;
    }

    public bool IsLoading<T>() where T : BaseMenuController => _pending.ContainsKey(typeof(T));

    /// <summary>Loads screen T; OnDone runs before the screen's OnAwake and Initialize.</summary>
    public void Teste<T>(Action? OnDone, params object[] data) where T : BaseMenuController
    {
        // Parameters are queued before the pending check, so a request that joins a running load
        // adds its entry too; OnLoaded takes just the newest one.
        Initialize<T>(data);
        if (_pending.TryGetValue(typeof(T), out var waiting))
        {
            waiting.Add(OnDone);
            return;
        }
        string name = MenuScreenTypes.NameOf(typeof(T));
        // The loop does not stop at a match, so with two references of the same key the later one
        // wins.
        LocalAssetReference? chosen = null;
        foreach (var reference in references)
            if (reference.key == name) chosen = reference;
        if (chosen == null)
        {
            // On this path nothing is loaded and OnDone is not called.
            Log.Write($"No menu screen reference for '{name}'.");
            return;
        }
        var address = chosen.address;
        // Must be entered before Instantiate: if the load completed inside that call, OnLoaded
        // would find nothing to remove and the entry added afterwards would block later loads of
        // T.
        _pending[typeof(T)] = new List<Action?> { OnDone };
        GenericsManager.Instance?.EnableLoading(true);
        Host.Assets.Instantiate(address, System.Numerics.Vector2.Zero, null, instance => OnLoaded<T>(address, instance));
    }

    private void OnLoaded<T>(string address, SceneObject? instance) where T : BaseMenuController
    {
        // Taken out first, so the type no longer counts as loading on any path below, and a later
        // request can start afresh after a failure.
        _pending.Remove(typeof(T), out var callbacks);
        var screen = instance?.GetComponent<T>();
        // Also covers a host destroyed while the load was running; an instance that did arrive is
        // given back, and the waiting callbacks are not run.
        if (instance == null || screen == null || IsDestroyed)
        {
            Log.Write($"Menu screen '{MenuScreenTypes.NameOf(typeof(T))}' could not be loaded.");
            if (instance != null) Host.Assets.ReleaseInstance(instance);
            GenericsManager.Instance?.EnableLoading(false);
            return;
        }
        if (root != null) instance.Transform.SetParent(root, false);
        // The screen and its tween have to be listed before the callbacks run, because a callback
        // may call Open, which looks up both.
        components.Add(screen);
        var group = instance.GetComponent<CanvasGroup>();
        if (group != null) CanvasManager.Instance?.RegisterCanvasSettings(MenuScreenTypes.NameOf(typeof(T)), group);
        var tween = instance.GetComponent<CanvasGroupTween>();
        // A closed screen is out of sight, not a half-bright pane over the one that replaced it.
        if (tween != null) tween.maxAlpha = 0;
        // The tween may be null; opening or closing such a screen then completes at once, without
        // a fade.
        animations.Add((screen, tween));
        if (callbacks != null)
            foreach (var done in callbacks) done?.Invoke();
        screen.OnAwake();
        var data = GetInitializeParams<T>();
        if (data != null && data.Length > 0) screen.Initialize(data);
        // Records the type even when there were no parameters to pass.
        initializedParams.Add(typeof(T));
        loadedInstances.Add((address, instance));
        GenericsManager.Instance?.EnableLoading(false);
    }

    public void Initialize<T>(object[] data) where T : BaseMenuController => initializeParams.Add((typeof(T), data));

    /// <summary>Removes and returns the most recently queued parameters of T.</summary>
    public object[]? GetInitializeParams<T>() where T : BaseMenuController
    {
        for (int i = initializeParams.Count - 1; i >= 0; i--)
        {
            if (initializeParams[i].type != typeof(T)) continue;
            var data = initializeParams[i].data;
            initializeParams.RemoveAt(i);
            return data;
        }
        return null;
    }

    public bool IsInitialized<T>() where T : BaseMenuController => initializedParams.Contains(typeof(T));

    public T? Get<T>() where T : BaseMenuController
    {
        // Compares exact types, so asking for a base class does not find a screen of a derived
        // one.
        foreach (var c in components)
            if (c.GetType() == typeof(T)) return (T)c;
        return null;
    }

    /// <summary>
    /// Null means either that T is not loaded or that its template has no tween.
    /// </summary>
    public CanvasGroupTween? GetTween<T>() where T : BaseMenuController
    {
        foreach (var (screen, tween) in animations)
            if (screen.GetType() == typeof(T)) return tween;
        return null;
    }

    public T? Open<T>(Action? onOpen, params object[] data) where T : BaseMenuController
    {
        var screen = Get<T>();
        if (screen == null)
        {
            Log.Write($"Menu screen '{MenuScreenTypes.NameOf(typeof(T))}' is not loaded.");
            return null;
        }
        // Configure comes before OnOpen, so the screen has its new data when told it is open. If
        // it is already open, both steps still run, at once.
        UiFade.Toward(GetTween<T>(), true, () =>
        {
            if (data.Length > 0) screen.Configure(data);
            screen.OnOpen();
            onOpen?.Invoke();
        });
        // Returned without waiting for the fade, so a non-null result does not mean the screen is
        // fully open.
        return screen;
    }

    public T? Close<T>(Action? onClose) where T : BaseMenuController
    {
        var screen = Get<T>();
        if (screen == null)
        {
            Log.Write($"Menu screen '{MenuScreenTypes.NameOf(typeof(T))}' is not loaded.");
            return null;
        }
        // A screen already closed still gets OnClose and the callback, immediately.
        UiFade.Toward(GetTween<T>(), false, () =>
        {
            screen.OnClose();
            onClose?.Invoke();
        });
        return screen;
    }

    /// <summary>Releases every loaded instance, last first; the other lists stay.</summary>
    public void Dispose()
    {
        // Going backwards keeps the remaining indexes valid while entries are removed; a second
        // call finds the list empty and does nothing.
        for (int i = loadedInstances.Count - 1; i >= 0; i--)
        {
            Host.Assets.ReleaseInstance(loadedInstances[i].instance);
            loadedInstances.RemoveAt(i);
        }
    }
}
