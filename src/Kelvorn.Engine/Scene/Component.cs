namespace Kelvorn.Engine.Scene;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    // The object's transform, held here so that reading it (every drawn sprite does) touches one object less.
    private Transform? _transform;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => _transform ?? SceneObject.Transform;

    /// <summary>Whether the component has been added to an object yet.</summary>
    public bool IsAttached => _sceneObject != null;

    public string Name => SceneObject.Name;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once destruction is requested; the object stops receiving calls at once.</summary>
    public bool IsDestroyRequested => IsDestroyed || _destroyRequested || (_sceneObject?.IsDestroyRequested ?? false);

    internal bool _destroyRequested;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called when the component is removed or its object destroyed (for non-behaviour components).</summary>
    internal protected virtual void OnDetached() { }

    public override string ToString() => $"{_sceneObject?.Name ?? "?"} ({GetType().Name})";
}
