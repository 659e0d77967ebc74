using System.Numerics;

namespace Kelvorn.Engine.Scene;

/// <summary>
/// An object in a scene: a name, an active flag, a transform with parent and children, and components.
/// Created live in the host's active scene, or dormant while a template is being built (woken when the
/// template's instantiation ends).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    internal bool Live;
    internal Scene? SceneField;

    public SceneObject(string name = "Object", Transform? transform = null, EngineHost? host = null)
    {
        Host = host ?? EngineHost.Current;
        Name = name;
        Transform = transform ?? new Transform();
        Transform.Bind(this);
        Host.Lifecycle.OnCreated(this);
    }

    public EngineHost Host { get; }

    public string Name { get; set; }

    /// <summary>The object's own tag ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene? Scene => SceneField;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Objects kept across single scene loads.</summary>
    public bool KeptAcrossLoads => SceneField != null && SceneField == Host.Scenes.KeptScene;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (Live) Host.Lifecycle.OnHierarchyActiveChanged(this, now);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already constructed component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) return component;
        component.Attach(this);
        _components.Add(component);
        Host.Scenes.NoteComponentType(component.GetType());
        if (Live) Host.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public void RemoveComponent(Component component) => Host.Lifecycle.Destroy(component);

    internal void RemoveComponentNow(Component component) => _components.Remove(component);

    internal void MoveToScene(Scene? scene)
    {
        if (SceneField == scene) return;
        SceneField = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.MoveToScene(scene);
    }

    // Static helpers that act on the current host.

    /// <summary>Builds the template and wakes it: its behaviours' Awake and OnEnable run before this returns.</summary>
    public static SceneObject Instantiate(Template template, Vector2 position, float rotation = 0, Transform? parent = null)
        => EngineHost.Current.Instantiate(template, position, rotation, parent);

    public static SceneObject Instantiate(Template template, Transform? parent = null)
        => EngineHost.Current.Instantiate(template, parent);

    /// <summary>Destroys the object (and its children) at the end of the frame; it stops receiving calls now.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0) { if (obj != null) obj.Host.Lifecycle.Destroy(obj, delay); }

    public static void Destroy(Component? component) { if (component != null && !component.IsDestroyed) component.SceneObject.Host.Lifecycle.Destroy(component); }

    /// <summary>Keeps a root object (and its tree) across single scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => obj.Host.Scenes.Keep(obj);

    /// <summary>The first component of the type on an active object, across the loaded scenes.</summary>
    public static T? FindFirstActive<T>() where T : class => EngineHost.Current.Scenes.FindFirstActive<T>();

    public static List<T> FindAllActive<T>() where T : class => EngineHost.Current.Scenes.FindAllActive<T>();

    public override string ToString() => Name;
}

/// <summary>Null-or-destroyed checks for code that holds references across frames.</summary>
public static class Alive
{
    public static bool Is(SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool Is(Component? c) => c != null && !c.IsDestroyed;
}
