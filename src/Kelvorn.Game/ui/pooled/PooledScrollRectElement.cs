namespace Kelvorn.Game.UI.Pooled;

/// <summary>A row that shows one item of a pooled list.</summary>
public abstract class PooledScrollRectElement<T> : BaseScrollRectElement
{
    public abstract void Setup(int placement, List<T> allData);

    public abstract void SetupEvents(Action<T, int>? onClickEvent);

    public abstract void SetInteractable(bool arg);

    /// <summary>Runs before the list destroys the row.</summary>
    public virtual void Clear() { }
}
