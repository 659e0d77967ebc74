namespace Kelvorn.Game.UI.Pooled;

/// <summary>
/// The handler shape every list of the game uses: Init stores a copy of the items, Insert appends and
/// keeps the newest item in view when the view was at its end.
/// </summary>
public class SimplePooledScrollRect<TData, TElement> : PooledScrollRect<TData, TElement>
    where TElement : PooledScrollRectElement<TData>
{
    private bool _wasAtEnd;

    public override void Init(float elementSize, float spaceBetweenElements, TElement template, List<TData> data, Action<TData, int>? onClick)
    {
        this.elementSize = elementSize;
        this.spaceBetweenElements = spaceBetweenElements;
        this.template = template;
        this.onClick = onClick;
        elementData = new List<TData>(data);
    }

    public override void Insert(TData data, int index)
    {
        _wasAtEnd = IsAtEnd;
        elementData.Add(data);
        UpdateElements();
    }

    public override void OnForceBottom()
    {
        if (!_wasAtEnd) return;
        ForceBottom();
        UpdateElements();
    }
}
