/*
 * Wires a layer button so that a click reaches the callback given to Initialize with the slot's
 * zero-based index, while Enable switches the visible number and the clickability together.
 */
using System.Globalization;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Look.Editor;

/// <summary>A single layer button: shows its index counted from one while enabled, and reports its index.</summary>
public class LayerPickerSlot : Behaviour
{
    public Action<int>? onSelect;
    public int index;
    public Label? layer_text;
    public Button? button;

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    public void Initialize(int index, Action<int>? onSelect)
    {
        this.index = index;
        this.onSelect = onSelect;
    }

    public void Enable(bool on)
    {
        if (layer_text != null) layer_text.Text = on ? (index + 1).ToString(CultureInfo.InvariantCulture) : "";
        if (button != null) button.Interactable = on;
    }

    public void OnClick()
    {
        // A slot without a button still reports, since null is not false.
        if (button?.Interactable != false) onSelect?.Invoke(index);
    }
}
