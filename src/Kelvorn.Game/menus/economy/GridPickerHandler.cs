using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>
/// A grid of nine cells filled in order, a page at a time: with more items than cells, the page buttons under the
/// grid turn to the next nine. A tap selects a cell and reports its item.
/// </summary>
public abstract class GridPickerHandler<TPair, TSlot> : Behaviour where TPair : class where TSlot : GridSlot<TPair>
{
    public const int CellCount = 9;
    public const float CellHeight = 60;

    public GridLayoutGroup? _grid;
    public Template? template;
    public RectTransform? content;
    public readonly List<TSlot> components = new();

    /// <summary>The page buttons and the "page/pages" text; shown only when the items fill more than one page.</summary>
    public RectTransform? pager;
    public Button? previousPageButton;
    public Button? nextPageButton;
    public Label? pageText;

    private readonly List<TPair> _pairs = new();

    /// <summary>The page shown, from 0.</summary>
    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (_pairs.Count + CellCount - 1) / CellCount);

    /// <summary>Every item given to the grid, on every page.</summary>
    public IReadOnlyList<TPair> Pairs => _pairs;

    public bool Initialized { get; private set; }

    protected void Create(Action<TSlot> wire)
    {
        if (Initialized || template == null) return;
        Initialized = true;
        for (int i = 0; i < CellCount; i++)
        {
            var slot = Host.Instantiate(template, content ?? Transform).GetComponent<TSlot>();
            if (slot == null) continue;
            wire(slot);
            slot.Dispose();
            components.Add(slot);
        }
        if (content != null) content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, GetCalculedContentHeight(CellCount));
    }

    /// <summary>Rows of 60 (rounded up), plus the spacing between rows when the rows are not a multiple of the count.</summary>
    public float GetCalculedContentHeight(int elementCount)
    {
        int columns = Math.Max(1, _grid?.ConstraintCount ?? 3);
        int rows = (int)Math.Ceiling(elementCount / (float)columns);
        float height = rows * CellHeight;
        if (rows % elementCount != 0) height += (_grid?.Spacing.Y ?? 0) * (rows - 1);
        return height;
    }

    public TSlot? Pool() => components.Find(c => c.Avaiable);

    /// <summary>Takes the items and shows the given page of them (the first by default, the last one there is at most).</summary>
    public void Configure(IEnumerable<TPair> pairs, int page = 0)
    {
        _pairs.Clear();
        _pairs.AddRange(pairs);
        ShowPage(page);
    }

    /// <summary>Fills the cells with the items of one page; the cells past the last item stay free.</summary>
    public void ShowPage(int page)
    {
        FreeCells();
        Page = Math.Clamp(page, 0, PageCount - 1);
        foreach (var pair in _pairs.Skip(Page * CellCount).Take(CellCount)) Pool()?.Configure(pair);
        ConfigurePager();
    }

    /// <summary>The page and the cell an item sits in, or (-1, -1) when the grid does not hold it.</summary>
    public (int Page, int Cell) Locate(int index)
        => index < 0 || index >= _pairs.Count ? (-1, -1) : (index / CellCount, index % CellCount);

    public void OnClickPreviousPage() => TurnPage(-1);

    public void OnClickNextPage() => TurnPage(1);

    private void TurnPage(int step)
    {
        int page = Page + step;
        if (page < 0 || page >= PageCount) return;
        Core.Sound.SoundManager.Instance?.PlayButtonSound();
        ShowPage(page);
        OnPageShown();
    }

    /// <summary>After the player turns a page: the grids select the first item of the new page.</summary>
    protected virtual void OnPageShown() { }

    private void ConfigurePager()
    {
        bool pages = PageCount > 1;
        if (pager != null && pager.SceneObject.ActiveSelf != pages) pager.SceneObject.SetActive(pages);
        if (previousPageButton != null) previousPageButton.Interactable = Page > 0;
        if (nextPageButton != null) nextPageButton.Interactable = Page < PageCount - 1;
        if (pageText != null)
            pageText.Text = (Page + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + PageCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void FreeCells()
    {
        foreach (var slot in components)
            if (!slot.Avaiable || slot.Evidenced) slot.Dispose();
    }

    public void Dispose()
    {
        _pairs.Clear();
        FreeCells();
        Page = 0;
        ConfigurePager();
    }

    public void ClearEvidenciedButtons()
    {
        foreach (var slot in components) slot.SetEvidenced(false);
    }

    public virtual TSlot? GetEquippedSlotOrFirst() => components.Count > 0 ? components[0] : null;

    /// <summary>Reports the item, then (for a filled cell) moves the selection.</summary>
    public virtual void OnSelectGridElement(TPair? pair, GridSlot<TPair> slot, Action<TPair?, bool>? onSelect, bool byInput)
    {
        onSelect?.Invoke(pair, byInput);
        if (pair == null) return;
        ClearEvidenciedButtons();
    }
}
