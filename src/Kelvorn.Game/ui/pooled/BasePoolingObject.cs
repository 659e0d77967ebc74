using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Pooling;

namespace Kelvorn.Game.UI.Pooled;

/// <summary>Base of pooled row templates of the pooled vertical lists.</summary>
public class BasePoolingObject : Behaviour, IPoolingObject
{
    private bool _active;

    public virtual bool Active
    {
        get => _active;
        set => _active = value;
    }

    /// <summary>A row in use is marked free and hidden; a free one is left as it is.</summary>
    public virtual void Dispose()
    {
        if (!_active) return;
        _active = false;
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
