using Kelvorn.Engine.App;

namespace Kelvorn.Engine.Scene;

/// <summary>
/// Scenes registered by name and build index, loaded single: everything but the kept objects is
/// destroyed, then the scene's builder runs. Loads happen at the end of the frame that asked for them.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly List<(string Name, Action<Scene> Build)> _registered = new();
    private readonly List<PendingLoad> _pending = new();
    private Scene _active;

    private sealed record PendingLoad(int Index, Action<Scene>? Done);

    internal SceneManager(EngineHost host)
    {
        _host = host;
        _active = new Scene("Untitled", -1);
        KeptScene = new Scene("KeptAcrossLoads", -1);
    }

    public Scene ActiveScene => _active;

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene KeptScene { get; }

    public int SceneCountInBuild => _registered.Count;

    /// <summary>Registers a scene; its build index is its registration order.</summary>
    public int Register(string name, Action<Scene> build)
    {
        int existing = IndexOf(name);
        if (existing >= 0)
        {
            _registered[existing] = (name, build);
            return existing;
        }
        _registered.Add((name, build));
        return _registered.Count - 1;
    }

    public bool IsRegistered(string name) => IndexOf(name) >= 0;

    public int IndexOf(string name) => _registered.FindIndex(r => r.Name == name);

    public bool IsLoading => _pending.Count > 0;

    /// <summary>Asks for a single load; an unknown name logs and calls onFailed, and nothing changes.</summary>
    public void Load(string name, Action<Scene>? onLoaded = null, Action<string>? onFailed = null)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Fail($"Scene '{name}' is not registered.", onFailed);
            return;
        }
        _pending.Add(new PendingLoad(index, onLoaded));
    }

    public void Load(int buildIndex, Action<Scene>? onLoaded = null, Action<string>? onFailed = null)
    {
        if (buildIndex < 0 || buildIndex >= _registered.Count)
        {
            Fail($"Scene build index {buildIndex} is out of range (0..{_registered.Count - 1}).", onFailed);
            return;
        }
        _pending.Add(new PendingLoad(buildIndex, onLoaded));
    }

    private static void Fail(string message, Action<string>? onFailed)
    {
        Log.Write(message);
        onFailed?.Invoke(message);
    }

    internal void Keep(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == KeptScene) return;
        root.Scene?.RootList.Remove(root.Transform);
        root.MoveToScene(KeptScene);
        KeptScene.RootList.Add(root.Transform);
    }

    /// <summary>Runs the loads asked for this frame, in order.</summary>
    internal void RunPendingLoads()
    {
        while (_pending.Count > 0)
        {
            var load = _pending[0];
            _pending.RemoveAt(0);
            var (name, build) = _registered[load.Index];

            var old = _active;
            for (int i = old.RootList.Count - 1; i >= 0; i--)
                _host.Lifecycle.DestroyNow(old.RootList[i].SceneObject);
            old.IsLoaded = false;

            var scene = new Scene(name, load.Index);
            _active = scene;
            try
            {
                build(scene);
            }
            catch (Exception ex)
            {
                Log.Exception($"Scene '{name}' failed while building", ex);
            }
            load.Done?.Invoke(scene);
        }
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.SceneField = _active;
        _active.RootList.Add(obj.Transform);
    }

    // Every component type ever added on this host, with its base types and interfaces: a search for a type
    // no component ever had cannot find anything, and is answered without walking the scenes (services the
    // desktop never makes, such as the touch joystick, are asked for all through play).
    private readonly HashSet<Type> _componentTypes = new();

    internal void NoteComponentType(Type type)
    {
        if (!_componentTypes.Add(type)) return;
        for (var b = type.BaseType; b != null && _componentTypes.Add(b); b = b.BaseType) { }
        foreach (var i in type.GetInterfaces()) _componentTypes.Add(i);
    }

    public T? FindFirstActive<T>() where T : class
    {
        if (!_componentTypes.Contains(typeof(T))) return null;
        return FindIn<T>(_active.RootList) ?? FindIn<T>(KeptScene.RootList);
    }

    public List<T> FindAllActive<T>() where T : class
    {
        var results = new List<T>();
        if (!_componentTypes.Contains(typeof(T))) return results;
        CollectIn(_active.RootList, results);
        CollectIn(KeptScene.RootList, results);
        return results;
    }

    private static T? FindIn<T>(List<Transform> roots) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn<T>(roots[i].SceneObject);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy || o.IsDestroyRequested) return null;
        var own = o.GetComponent<T>();
        if (own != null && own is Component { IsDestroyRequested: false }) return own;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn<T>(children[i].SceneObject);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectIn<T>(List<Transform> roots, List<T> results) where T : class
    {
        foreach (var r in roots)
        {
            var o = r.SceneObject;
            if (!o.ActiveInHierarchy || o.IsDestroyRequested) continue;
            o.GetComponentsInChildren(results);
        }
    }
}
