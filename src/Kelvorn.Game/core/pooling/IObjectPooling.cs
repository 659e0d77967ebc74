using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Core.Pooling;

/// <summary>An object kept by a <see cref="BaseObjectPooling{T}"/>: it tells whether it is free itself.</summary>
public interface IObjectPooling<out T>
{
    bool Avaiable { get; }

    T Component { get; }

    /// <summary>Returns the object to the pool, placing it under the parent.</summary>
    void Dispose(Transform? parent);
}
