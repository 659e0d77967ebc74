/*
 * Keeps the layout sizes, template, entries and click callback that Init receives for the pooled
 * list of step cards.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>The pooled step cards of the transformation menu.</summary>
public class TransformationTemplateHandler : PooledScrollRect<TransformationTemplateData, TransformationTemplate>
{
    public override void Init(float elementSize, float spaceBetweenElements, TransformationTemplate template, List<TransformationTemplateData> data, Action<TransformationTemplateData, int>? onClick)
    {
        this.elementSize = elementSize;
        this.spaceBetweenElements = spaceBetweenElements;
        this.template = template;
        // Copies the list, so entries the caller adds or removes later do not show up here; the
        // entry objects themselves stay shared.
        elementData = new List<TransformationTemplateData>(data);
        this.onClick = onClick;
    }

    public override void Insert(TransformationTemplateData data, int index) => Log.Write("Insert");

    public override void OnForceBottom() { }
}
