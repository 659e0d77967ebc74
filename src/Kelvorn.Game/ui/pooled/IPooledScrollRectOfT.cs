namespace Kelvorn.Game.UI.Pooled;

/// <summary>A pooled list of TData items shown by TElement rows.</summary>
public interface IPooledScrollRect<TData, TElement> : IPooledScrollRect
{
    void Init(float elementSize, float spaceBetweenElements, TElement template, List<TData> data, Action<TData, int>? onClick);
    void Insert(TData data, int index);
    void Override(TData data, int index);
    TElement? GetElement(int placement);
}
