using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>A fixed grid of nine cells filled in order; a tap selects a cell and reports its item.</summary>
public abstract class GridPickerHandler<TPair, TSlot> : Behaviour where TPair : class where TSlot : GridSlot<TPair>
{
    public const int CellCount = 9;
    public const float CellHeight = 60;

    public GridLayoutGroup? _grid;
    public Template? template;
    public RectTransform? content;
    public readonly List<TSlot> components = new();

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

    public void Configure(IEnumerable<TPair> pairs)
    {
        Dispose();
        foreach (var pair in pairs) Pool()?.Configure(pair);
    }

    public void Dispose()
    {
        foreach (var slot in components)
            if (!slot.Avaiable || slot.Evidenced) slot.Dispose();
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
