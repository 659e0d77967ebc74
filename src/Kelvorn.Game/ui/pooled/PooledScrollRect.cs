/*
 * Turns a scroll position into the range of items to show. Init with arguments takes the settings,
 * Init without arguments prepares the spacer and the listener, and from then on scroll events,
 * UpdateElements and ForceRefresh lead to Refresh. Refresh works out the row count and first item,
 * sets the content and spacer lengths, and then rebuilds the rows in InitializeElements or moves
 * them in RepurposeElement. Both keep _activeElements in item order from _lastCulledAbove on,
 * because Shows, Override and GetElement find a row by subtracting that index. Disable must run
 * before Init can prepare the list again.
 */
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Pooled;

/// <summary>
/// A virtualised list on a scroll view: only the rows that fill the view plus one exist; as the view
/// scrolls they are moved from one end to the other and bound to other items, and a spacer in front of
/// them takes up the length of the items scrolled past. Row i always shows item first + i.
/// </summary>
public abstract class PooledScrollRect<TData, TElement> : Behaviour, IPooledScrollRect<TData, TElement>
    where TElement : PooledScrollRectElement<TData>
{
    public enum RepurposeMethod { TopGoesToBottom = 0, BottomGoesToTop = 1 }

    /// <summary>
    /// Length of a new spacer until Refresh sets it to elementSize times the first shown index.
    /// </summary>
    public const float DefaultSpacerSize = 100;

    public float elementSize;
    public float spaceBetweenElements;
    public TElement? template;
    public List<TData> elementData = new();
    public Action<TData, int>? onClick;
    public SceneObject? spacerObject;

    /// <summary>
    /// Index of the item in row 0, which is also the number of items scrolled past; -1 before the
    /// first Refresh. Clear leaves it alone: with no rows left, the next Refresh that has items
    /// rebuilds instead of moving rows.
    /// </summary>
    protected int _lastCulledAbove = -1;
    protected ScrollRect? _scrollRect;
    protected LayoutElement? _spacer;
    /// <summary>
    /// Rows in item order. The sibling order under the content must match, since RepurposeElement
    /// places a row by its neighbour's sibling index.
    /// </summary>
    protected readonly List<TElement> _activeElements = new();
    /// <summary>
    /// Kept in a field so that Disable removes the same delegate that Init added.
    /// </summary>
    private readonly Action<Vector2> _onScroll;

    protected PooledScrollRect()
    {
        _onScroll = _ => ScrollMoved();
    }

    /// <summary>
    /// Rows needed to fill the view, rounded up. Refresh asks for one more, so a row partly
    /// scrolled out at the front leaves no gap at the end.
    /// </summary>
    public int VisibleElementCount { get; protected set; }

    public bool Initialized { get; protected set; }

    public int FirstShown => _lastCulledAbove;

    /// <summary>The scroll view; the one on the list's own object when not set before Init.</summary>
    public ScrollRect? ScrollRect { get => _scrollRect; set => _scrollRect = value; }

    public LayoutElement? Spacer => _spacer;

    public virtual int ElementDataCount => elementData.Count;

    public virtual float ElementSize => elementSize;

    public float SpaceBetweenElements => spaceBetweenElements;

    public int ActiveElementCount => _activeElements.Count;

    public List<TData> ElementData => elementData;

    public IReadOnlyList<TElement> ActiveElements => _activeElements;

    public IReadOnlyList<TElement> ActiveELements => _activeElements;

    private bool IsVertical => _scrollRect?.Vertical ?? true;

    private RectTransform? Content => _scrollRect?.Content;

    public abstract void Init(float elementSize, float spaceBetweenElements, TElement template, List<TData> data, Action<TData, int>? onClick);

    public abstract void Insert(TData data, int index);

    public abstract void OnForceBottom();

    /// <summary>Prepares the list once: the spacer, and with items the scroll listener and a first update.</summary>
    public virtual void Init()
    {
        if (Initialized) return;
        Initialized = true;
        _scrollRect ??= SceneObject.GetComponent<ScrollRect>();
        if (_spacer == null || _spacer.IsDestroyed) SpawnSpacer();
        else Log.Write("_spacer not null");
        if (_scrollRect == null) return;
        // Counted before the list adds its own listener, so a number above zero means something
        // else already listens to this scroll view.
        if (_scrollRect.OnValueChanged.ListenerCount > 0) Log.Write("Multiples events on scroll");
        if (elementData.Count == 0) return;
        _scrollRect.OnValueChanged.AddListener(_onScroll);
        ScrollMoved();
    }

    private void SpawnSpacer()
    {
        var content = Content;
        if (content == null) return;
        var obj = new SceneObject("Spacer", new RectTransform(), Host);
        obj.Transform.SetParent(content, false);
        // First among the siblings, so that the layout group places the spacer before the rows and
        // its length pushes them along.
        obj.Transform.SetAsFirstSibling();
        _spacer = obj.AddComponent<LayoutElement>();
        if (IsVertical) _spacer.MinHeight = DefaultSpacerSize;
        else _spacer.MinWidth = DefaultSpacerSize;
        spacerObject = obj;
    }

    public virtual void UpdateElements() => ScrollMoved();

    protected void ScrollMoved() => Refresh(false);

    /// <summary>The visibility update with a rebuild of every row.</summary>
    public void ForceRefresh() => Refresh(true);

    /// <summary>
    /// Without rebuild, only a changed row count or first index touches the rows. An item replaced
    /// directly in elementData is therefore not redrawn; use Override for one item or ForceRefresh
    /// for the whole range.
    /// </summary>
    private void Refresh(bool rebuild)
    {
        int count = elementData.Count;
        float viewLength = ViewLength();
        // With a row size of 30 and a spacing of 2 the step is 34, so a view of 130 gives 4
        // visible rows and 5 required ones. A step of zero or less gives no visible rows instead
        // of a division by zero.
        float step = elementSize + 2 * spaceBetweenElements;
        VisibleElementCount = step > 0 ? (int)MathF.Ceiling(viewLength / step) : 0;
        int required = Math.Min(VisibleElementCount + 1, count);
        AdjustContentSize(count, _activeElements.Count);

        float p = Math.Clamp(NormalizedPosition(), 0, 1);
        // With 20 items and 4 visible, p = 0.5 gives 8. At p = 1 the product is 16, but five rows
        // from there would run past the last item, so the bound of 15 applies and items 15 to 19
        // are shown. With fewer items than visible rows the product is negative and becomes 0.
        int first = (int)MathF.Floor(p * (count - VisibleElementCount));
        if (first < 0) first = 0;
        int bound = Math.Max(0, count - VisibleElementCount - 1);
        if (first > bound) first = bound;

        if (_spacer != null && !_spacer.IsDestroyed)
        {
            if (IsVertical) _spacer.MinHeight = elementSize * first;
            else _spacer.MinWidth = elementSize * first;
        }

        if (rebuild || required != _activeElements.Count) InitializeElements(required, first);
        else if (_activeElements.Count > 0 && first != _lastCulledAbove)
            RepurposeElement(first > _lastCulledAbove ? RepurposeMethod.TopGoesToBottom : RepurposeMethod.BottomGoesToTop, first);
        // Set last, because RepurposeElement needs the old value to know how many places to move.
        _lastCulledAbove = first;
    }

    /// <summary>
    /// Items × row size plus the spacing, truncated to whole units, once per row: the rows instantiated
    /// before the update that asks (so a spacing of 2.5 with 6 rows adds 12).
    /// </summary>
    public float ContentLength(int count, int rows) => elementSize * count + (int)spaceBetweenElements * rows;

    private void AdjustContentSize(int count, int rows)
    {
        var content = Content;
        if (content == null) return;
        float length = ContentLength(count, rows);
        var size = content.SizeDelta;
        content.SizeDelta = IsVertical ? new Vector2(size.X, length) : new Vector2(length, size.Y);
    }

    private float ViewLength()
    {
        if (_scrollRect == null) return 0;
        var view = (_scrollRect.Viewport ?? (RectTransform)_scrollRect.Transform).Rect;
        return IsVertical ? view.Height : view.Width;
    }

    /// <summary>
    /// Runs from 0 at the start of the list to 1 at its end; the vertical value counts the other
    /// way, 1 being the top, and is turned round here.
    /// </summary>
    private float NormalizedPosition()
    {
        if (_scrollRect == null) return 0;
        return IsVertical ? 1 - _scrollRect.VerticalNormalizedPosition : _scrollRect.HorizontalNormalizedPosition;
    }

    private void InitializeElements(int requiredElementsInList, int numElementsCulledAbove)
    {
        // Every row is thrown away and made anew, so state kept in a row does not survive a change
        // in the row count.
        for (int i = 0; i < _activeElements.Count; i++)
            if (!_activeElements[i].IsDestroyed) SceneObject.Destroy(_activeElements[i].SceneObject);
        _activeElements.Clear();
        var content = Content;
        if (template?.source == null || content == null) return;
        for (int i = 0; i < requiredElementsInList && numElementsCulledAbove + i < elementData.Count; i++)
        {
            var obj = Host.Instantiate(template.source);
            obj.Transform.SetParent(content, false);
            obj.SetActive(true);
            var row = obj.GetComponent<TElement>()!;
            row.source = template.source;
            row.Setup(numElementsCulledAbove + i, elementData);
            // Events are bound once per row, while Setup runs again whenever the row moves to
            // another item. A row's click handler must therefore use the item from its latest
            // Setup.
            row.SetupEvents(onClick);
            _activeElements.Add(row);
        }
    }

    /// <summary>
    /// Moves one row per index step and binds it to the item that came into range. With 5 rows and
    /// the first index going from 3 to 5, the front row moves to the end twice and gets items 8 and
    /// 9, leaving 5 to 9. A long jump repeats this for each index passed.
    /// </summary>
    private void RepurposeElement(RepurposeMethod repurposeMethod, int numElementsCulledAbove)
    {
        int n = _activeElements.Count;
        int last = _lastCulledAbove;
        if (repurposeMethod == RepurposeMethod.TopGoesToBottom)
        {
            for (int k = last + 1; k <= numElementsCulledAbove; k++)
            {
                var row = _activeElements[0];
                _activeElements.RemoveAt(0);
                _activeElements.Add(row);
                if (n > 1) row.Transform.SetSiblingIndex(_activeElements[n - 2].Transform.SiblingIndex + 1);
                row.Setup(k + n - 1, elementData);
            }
        }
        else
        {
            for (int k = last - 1; k >= numElementsCulledAbove; k--)
            {
                var row = _activeElements[n - 1];
                _activeElements.RemoveAt(n - 1);
                _activeElements.Insert(0, row);
                // Takes the place of the former first row, which keeps the moved row behind the
                // spacer.
                if (n > 1) row.Transform.SetSiblingIndex(_activeElements[1].Transform.SiblingIndex);
                row.Setup(k, elementData);
            }
        }
    }

    /// <summary>
    /// The last test covers a list with fewer rows than the view could hold, so the row lookup
    /// stays within _activeElements.
    /// </summary>
    private bool Shows(int index) =>
        _lastCulledAbove >= 0 && index >= _lastCulledAbove && index <= _lastCulledAbove + VisibleElementCount
        && index - _lastCulledAbove < _activeElements.Count;

    /// <summary>
    /// An index outside the items is ignored. An item out of view is only stored; its row picks it
    /// up through Setup when it scrolls in.
    /// </summary>
    public virtual void Override(TData data, int index)
    {
        if (index < 0 || index >= elementData.Count) return;
        elementData[index] = data;
        if (Shows(index)) _activeElements[index - _lastCulledAbove].Setup(index, elementData);
    }

    public virtual TElement? GetElement(int placement) => Shows(placement) ? _activeElements[placement - _lastCulledAbove] : null;

    /// <summary>Uses the given list itself as the items (no copy, no update).</summary>
    public void OverrideData(List<TData> data) => elementData = data;

    public void SetInteractable(bool arg)
    {
        for (int i = 0; i < _activeElements.Count; i++) _activeElements[i].SetInteractable(arg);
    }

    /// <summary>Whether the view is at its end (vertical normalised position at most 0.05).</summary>
    public bool IsAtEnd => _scrollRect != null && _scrollRect.VerticalNormalizedPosition <= 0.05f;

    /// <summary>
    /// Scrolls a vertical list to its end: the content moves up by the rows' length past the last two
    /// rows and their spacing; the scroll view keeps it within its bounds.
    /// </summary>
    public void ForceBottom()
    {
        if (_scrollRect == null || Content == null) return;
        // Leftover scroll velocity would carry the content away from the position set below.
        _scrollRect.StopMovement();
        int rows = _activeElements.Count;
        float y = elementSize * (elementData.Count - rows + 2) + elementSize * (rows - 2) * spaceBetweenElements;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, y);
    }

    public virtual void Clear(ClearOptions? options)
    {
        for (int i = 0; i < _activeElements.Count; i++)
        {
            var row = _activeElements[i];
            if (row.IsDestroyed) continue;
            row.Clear();
            SceneObject.Destroy(row.SceneObject);
        }
        if (_spacer != null)
        {
            if (!_spacer.IsDestroyed) SceneObject.Destroy(_spacer.SceneObject);
            // Dropped so that the next Init spawns a fresh spacer.
            _spacer = null;
            spacerObject = null;
        }
        _activeElements.Clear();
        // Empties the list object in place, so a list handed over through OverrideData is emptied
        // for its owner too.
        elementData.Clear();
        bool velocity = options?.ResetVelocity ?? true;
        bool position = options?.ResetPosition ?? true;
        if (_scrollRect == null) return;
        if (velocity) _scrollRect.StopMovement();
        if (position && Content != null) Content.AnchoredPosition = Vector2.Zero;
    }

    public virtual void Disable()
    {
        _scrollRect?.OnValueChanged.RemoveListener(_onScroll);
        Initialized = false;
    }

    /// <summary>
    /// The update at the end runs without items and sets the content length and first index to 0.
    /// The list is left uninitialised, so Init has to run before it follows the scroll view again.
    /// </summary>
    public virtual void ForceReset()
    {
        Clear(null);
        Disable();
        UpdateElements();
    }
}
