/*
 * Clones one cell template per phrase into a grid, applies the phrase's style and words, then
 * rebuilds the layout, from which Height reports the rectangle's vertical size.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>A grid of styled phrases; its rectangle follows its content.</summary>
public class FlexibleTextGrid : BaseFlexibleElement, IFlexibleElement<FlexibleTextGridSettings>
{
    public Template? template;
    public RectTransform? content;
    public GridLayoutGroup? gridLayout;

    public void Configure(FlexibleTextGridSettings settings)
    {
        if (gridLayout != null)
        {
            gridLayout.CellSize = settings.CellSize;
            gridLayout.Spacing = settings.Spacing;
        }
        foreach (var phrase in settings.phrases)
        {
            // Without a template no cell can be made, so the loop ends; a clone without a label
            // only ends its own turn.
            if (template == null) break;
            var obj = Host.Instantiate(template);
            obj.Transform.SetParent(content ?? Transform, false);
            var cell = obj.GetComponent<FlexibleTextGridText>();
            if (cell?.text == null) continue;
            phrase.textSettings.ApplyTo(cell.text);
            cell.text.Text = phrase.message;
        }
        // Rebuilt at once because Height reads SizeDelta directly and measures nothing itself.
        if (rectTransform != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rectTransform);
    }

    public override float Height() => rectTransform?.SizeDelta.Y ?? 0;
}
