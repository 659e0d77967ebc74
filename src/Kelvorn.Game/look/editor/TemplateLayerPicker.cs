/*
 * Builds and drives one reusable layer row. Builder wires the button, image and label into the
 * component, Setup binds it to a list entry and repaints it from that entry's mark, and a click
 * passes the entry and its position to the handler from SetupEvents. A click does not mark the row
 * by itself; that takes a call to Mark.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Look.Editor;

/// <summary>A layer picker row: the layer number over an image that turns red while the row is marked.</summary>
public class TemplateLayerPicker : PooledScrollRectElement<LayerPickerData>
{
    public const float RowHeight = 30;
    public static readonly Color MarkedTint = new(1, 0, 0, 1);

    public Label? index_text;
    public Image? paintable_image;
    public Button? button;
    public LayerPickerData? data;
    public Action<LayerPickerData, int>? onClickEvent;
    public int placement;

    public static readonly Template Builder = new("TemplateLayerPicker", () =>
    {
        var rt = UiBuild.Node("LayerRow");
        UiBuild.Layout(rt, RowHeight);
        var (button, image, label) = UiBuild.Button(rt, "", 12, Color.White);
        // With tinting off, the image colour is left to Mark alone.
        button.UseColorTint = false;
        label.Color = Color.Black;
        var row = rt.SceneObject.AddComponent<TemplateLayerPicker>();
        (row.button, row.paintable_image, row.index_text) = (button, image, label);
        return rt.SceneObject;
    });

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    public override void Setup(int placement, List<LayerPickerData> allData)
    {
        this.placement = placement;
        data = allData[placement];
        // Shows the stored number without adding one, so index 0 reads "0".
        if (index_text != null) index_text.Text = data.index.ToString(CultureInfo.InvariantCulture);
        // Repaints both ways, because a reused row may still be red from its previous entry.
        Mark(data.marked);
    }

    /// <summary>
    /// Writes to the bound entry as well as the colours, and leaves other entries' marks alone.
    /// Before the first Setup only the colours change.
    /// </summary>
    public void Mark(bool on)
    {
        if (data != null) data.marked = on;
        if (paintable_image != null) paintable_image.Color = on ? MarkedTint : Color.White;
        if (index_text != null) index_text.Color = on ? Color.White : Color.Black;
    }

    public bool Marked => data?.marked == true;

    public override void SetupEvents(Action<LayerPickerData, int>? onClickEvent) => this.onClickEvent = onClickEvent;

    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }

    public bool Interactable => button?.Interactable == true;

    public void OnClick()
    {
        if (data != null && button?.Interactable != false) onClickEvent?.Invoke(data, placement);
    }
}
