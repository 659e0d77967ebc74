namespace Kelvorn.Game.Core.Pooling;

/// <summary>A row kept by a <see cref="BasePoolingController{T}"/>.</summary>
public interface IPoolingObject
{
    /// <summary>True while the row shows an item.</summary>
    bool Active { get; set; }

    /// <summary>Resets the row and marks it free.</summary>
    void Dispose();
}
