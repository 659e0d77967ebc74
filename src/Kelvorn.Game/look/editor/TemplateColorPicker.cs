/*
 * Builds and drives one reusable colour row. Builder assembles the node, button and swatch and
 * hands them to the component; Setup then binds the row to an entry of the list, and a click
 * passes that entry with its position to the handler from SetupEvents.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Look.Editor;

/// <summary>A colour picker row: a swatch of the colour's base colour.</summary>
public class TemplateColorPicker : PooledScrollRectElement<ColorObject>
{
    public const float RowHeight = 30;

    public Image? paintable_image;
    public Button? button;
    public ColorObject? data;
    public Action<ColorObject, int>? onClickEvent;
    public int placement;

    public static readonly Template Builder = new("TemplateColorPicker", () =>
    {
        var rt = UiBuild.Node("ColorRow");
        UiBuild.Layout(rt, RowHeight);
        var (button, image, _) = UiBuild.Button(rt, "", 12, Color.White);
        // The swatch is the button's own image, so tinting is off to leave the colour from Setup
        // as it is.
        button.UseColorTint = false;
        var row = rt.SceneObject.AddComponent<TemplateColorPicker>();
        (row.button, row.paintable_image) = (button, image);
        return rt.SceneObject;
    });

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    public override void Setup(int placement, List<ColorObject> allData)
    {
        this.placement = placement;
        // The placement must lie inside the list, otherwise the indexer throws.
        data = allData[placement];
        if (paintable_image != null) paintable_image.Color = data.BaseColor;
    }

    public override void SetupEvents(Action<ColorObject, int>? onClickEvent) => this.onClickEvent = onClickEvent;

    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }

    public bool Interactable => button?.Interactable == true;

    public void OnClick()
    {
        // Does nothing before the first Setup, when there is no entry to report.
        if (data != null && button?.Interactable != false) onClickEvent?.Invoke(data, placement);
    }
}
