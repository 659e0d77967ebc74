/*
 * Supplies the pooled scroll list with its settings and manages which button row is selected.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>The pooled list of vertical buttons, with one selected row.</summary>
public class VerticalButtonHandler : PooledScrollRect<ButtonData, VerticalButton>
{
    public override void Init(float elementSize, float spaceBetweenElements, VerticalButton template, List<ButtonData> data, Action<ButtonData, int>? onClick)
    {
        this.elementSize = elementSize;
        this.spaceBetweenElements = spaceBetweenElements;
        this.template = template;
        // Copies the list, so entries the caller adds or removes later do not appear here; the
        // ButtonData objects themselves are shared.
        elementData = new List<ButtonData>(data);
        this.onClick = onClick;
    }

    public override void Insert(ButtonData data, int index) => Log.Write("Insert");

    public override void OnForceBottom() { }

    public void ResetSelectElement()
    {
        foreach (var row in ActiveElements)
            if (row.Selected) row.OnSelect(false);
    }

    /// <summary>
    /// Clears the selection among the active rows first, so it is lost even when no row is found
    /// for the placement.
    /// </summary>
    public void OnSelectElement(int placement)
    {
        ResetSelectElement();
        GetElement(placement)?.OnSelect(true);
    }

    public VerticalButton? GetVerticalButton(int placement) => GetElement(placement);
}
