using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Core.Pooling;

/// <summary>
/// Objects made from one template and reused: the first free one in creation order is handed out, a
/// new one is made only when none is free. Objects are never destroyed by the pool.
/// </summary>
public abstract class BaseObjectPooling<T> : Behaviour
{
    public Template? template;
    public Transform? parent;
    public readonly List<IObjectPooling<T>> poolObjects = new();

    public Transform? Parent => parent;

    public T Pool() => Get();

    public T Get()
    {
        for (int i = 0; i < poolObjects.Count; i++)
            if (poolObjects[i].Avaiable) return poolObjects[i].Component;
        return Create();
    }

    /// <summary>Makes a new object; its own set-up, not the pool, marks it as taken.</summary>
    public T Create()
    {
        if (template == null) throw new InvalidOperationException($"{GetType().Name} has no template.");
        var obj = Host.Instantiate(template);
        var pooled = obj.GetComponent<IObjectPooling<T>>()
            ?? throw new InvalidOperationException($"Template '{template.Name}' has no pooled component.");
        poolObjects.Add(pooled);
        return pooled.Component;
    }

    /// <summary>Returns every object in use to the pool, in creation order; free ones stay where they are.</summary>
    public void Dispose()
    {
        for (int i = 0; i < poolObjects.Count; i++)
            if (!poolObjects[i].Avaiable) poolObjects[i].Dispose(parent);
    }
}
