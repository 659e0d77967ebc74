using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Core;

/// <summary>
/// Base of scene-level managers: Instance finds the active object of the type once and caches it,
/// searching again only when the cache is empty or its object was destroyed. It never creates one.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    protected static T? _Instance;

    public static T? Instance
    {
        get
        {
            if (_Instance == null || _Instance.IsDestroyed || _Instance.Host != CurrentHost())
                _Instance = SceneObject.FindFirstActive<T>();
            return _Instance;
        }
    }

    private static Kelvorn.Engine.EngineHost? CurrentHost() =>
        Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current : null;
}
