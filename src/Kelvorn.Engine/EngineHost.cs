using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Hosting;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Storage;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Engine;

/// <summary>
/// Owns one running game: scenes, behaviours, clock, routines, main-thread queue, preferences and assets.
/// Step(dt) runs one frame: queue → input → fixed steps → frame calls → routines → late calls →
/// destroy queue → scene loads → draw → end-of-frame routines. Tests step it with a fixed delta;
/// the desktop loop steps it from the window.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? t_current;
    private static EngineHost? s_last;

    private readonly List<IEngineSystem> _systems = new();
    private double _fixedAccumulator;
    private bool _disposed;

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        RoutineRunner = new RoutineRunner(Time);
        Routines = new RoutineScheduler(RoutineRunner);
        Scenes = new SceneManager(this);
        MainThread = new MainThreadQueue();
        Preferences = options.Preferences ?? Preferences.InMemory();
        App = new AppServices(options.AppIdentifier, options.AppVersion);
        Assets = new AssetSystem(this, options.ContentRoot ?? ContentLocator.Find());
        MakeCurrent();
    }

    /// <summary>The host of the calling thread, else the one made last.</summary>
    public static EngineHost Current => t_current ?? s_last ?? throw new InvalidOperationException("No engine host is running.");

    public static bool HasCurrent => (t_current ?? s_last) != null;

    public GameTime Time { get; }

    public SceneManager Scenes { get; }

    /// <summary>Tagged routines not owned by any behaviour.</summary>
    public RoutineScheduler Routines { get; }

    public RoutineRunner RoutineRunner { get; }

    public MainThreadQueue MainThread { get; }

    public Preferences Preferences { get; set; }

    public AssetSystem Assets { get; }

    public AppServices App { get; }

    internal Lifecycle Lifecycle { get; }

    public bool Focused { get; private set; } = true;

    /// <summary>Set by Quit; the desktop loop stops when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsStepping { get; private set; }

    /// <summary>Makes this the host static helpers act on, for the calling thread.</summary>
    public void MakeCurrent()
    {
        t_current = this;
        s_last = this;
    }

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public void RemoveSystem(IEngineSystem system) => _systems.Remove(system);

    private readonly Dictionary<Type, object?> _services = new();

    /// <summary>Keeps one value of a type for this host (null clears it); see <see cref="HostLocal{T}"/>.</summary>
    public void SetService<T>(T? value) where T : class
    {
        lock (_services) _services[typeof(T)] = value;
    }

    /// <summary>The value of a type this host keeps, when one was set.</summary>
    public bool TryGetService<T>(out T? value) where T : class
    {
        lock (_services)
        {
            if (_services.TryGetValue(typeof(T), out var v)) { value = (T?)v; return true; }
        }
        value = null;
        return false;
    }

    /// <summary>Runs one frame of the given unscaled length in seconds.</summary>
    public void Step(float deltaSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(EngineHost));
        MakeCurrent();
        IsStepping = true;
        try
        {
            Time.BeginFrame(deltaSeconds);
            MainThread.Drain();
            for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame();
            Lifecycle.RunStarts();

            _fixedAccumulator += Time.DeltaTime;
            float fixedDt = Time.FixedDeltaTime;
            // A small tolerance keeps 0.02 s frames at exactly one step despite float sums.
            while (_fixedAccumulator >= fixedDt - 1e-6)
            {
                _fixedAccumulator -= fixedDt;
                Time.InFixedStep = true;
                Time.AdvanceFixed();
                for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(fixedDt);
                Lifecycle.RunFixedUpdate();
                for (int i = 0; i < _systems.Count; i++) _systems[i].AfterFixedStep(fixedDt);
                Time.InFixedStep = false;
                Lifecycle.RunStarts();
            }
            if (_fixedAccumulator < 0) _fixedAccumulator = 0;

            Lifecycle.RunStarts();
            Lifecycle.RunUpdate();
            float dt = Time.DeltaTime;
            for (int i = 0; i < _systems.Count; i++) _systems[i].AfterUpdate(dt);
            RoutineRunner.Tick();
            Lifecycle.RunLateUpdate();
            Lifecycle.FlushDestroyQueue();
            Scenes.RunPendingLoads();
            Lifecycle.FlushDestroyQueue();
            Preferences.SaveIfChanged();
            for (int i = 0; i < _systems.Count; i++) _systems[i].Draw();
            RoutineRunner.EndOfFrame();
            Lifecycle.FlushDestroyQueue();
            for (int i = 0; i < _systems.Count; i++) _systems[i].EndFrame();
        }
        finally
        {
            Time.InFixedStep = false;
            IsStepping = false;
        }
    }

    /// <summary>Runs frames of a fixed length.</summary>
    public void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(deltaSeconds);
        }
        return condition();
    }

    // ---- objects ----

    public SceneObject Instantiate(Template template, Vector2 position, float rotation = 0, Transform? parent = null)
    {
        Lifecycle.BeginConstruction();
        SceneObject root;
        try
        {
            root = template.Build();
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            Lifecycle.EndConstruction();
        }
        return root;
    }

    /// <summary>Instantiates with the template's own local placement under the parent.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        Lifecycle.BeginConstruction();
        SceneObject root;
        try
        {
            root = template.Build();
            if (parent != null) root.Transform.SetParent(parent, false);
        }
        finally
        {
            Lifecycle.EndConstruction();
        }
        return root;
    }

    /// <summary>Builds an object tree by code with wake-up held back until the builder returns.</summary>
    public SceneObject Build(Func<SceneObject> builder) => Instantiate(new Template("built", builder));

    // ---- application ----

    /// <summary>Tells behaviours that the window gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        if (Focused == focused) return;
        Focused = focused;
        MakeCurrent();
        Lifecycle.RaiseFocus(focused);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Ends the run: quit calls, preferences saved.</summary>
    public void Shutdown()
    {
        if (_disposed) return;
        MakeCurrent();
        Lifecycle.RaiseQuit();
        try { Preferences.Save(); }
        catch (Exception ex) { Log.Exception("Saving preferences", ex); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        Shutdown();
        _disposed = true;
        if (t_current == this) t_current = null;
        if (s_last == this) s_last = null;
    }
}

/// <summary>How a host is made.</summary>
public sealed class EngineOptions
{
    /// <summary>Where preferences live; in memory when null.</summary>
    public Preferences? Preferences { get; init; }

    /// <summary>The content folder; found from the executable's folder when null.</summary>
    public string? ContentRoot { get; init; }

    public string AppIdentifier { get; init; } = "com.kelvorn.game";

    public string AppVersion { get; init; } = AppServices.AssemblyVersion();
}
